/*
 * Turns fight commands, given as loosely typed arguments, into FightEvent messages and routes them
 * to the server or to the battle simulated in this client. OnSendFightMsg looks up the argument
 * types by the command's id, Pack reads the arguments in that order, and the same types then drive
 * the conversion to bytes. Handlers enter the command center through RegisterCommands and leave it
 * through UnregisterCommands.
 */
using BattleManager;
using Engine;
using Lanes.Messages;
using MsgDef;
using NetworkLib;

namespace Lanes.Client;

public sealed partial class BattleField
{
    private FightMessageLayouts? commandLayouts;

    /// <summary>
    /// Null while commandLayouts is unset, and OnSendFightMsg then drops the command silently.
    /// </summary>
    public DataType[]? GetBattleMSGTypesArray(int eventID) => commandLayouts?.Of(eventID);

    /// <summary>Packs and sends a fight command: its id, then its arguments, a vector as three numbers.</summary>
    public void OnSendFightMsg(QuickVarList? args)
    {
        if (args is null || GetBattleMSGTypesArray(args.ReadInt32(0)) is not { } types)
            return;

        var command = new FightEvent
        {
            event_type = args.ReadInt32(0),
            player_id = PlayerBattleID,
            fight_id = _fightID,
            data = MsgFormat.NetListToBytes(Pack(args, types), types),
        };
        // In a local mode without a Battle the command is dropped; it does not fall back to the
        // server.
        if (!PlaysAgainstLocalBattle)
            NetworkMgr.Instance.SendFightMsg(MsgFormat.eMsgID.FightEvent, command);
        else if (Battle is not null)
            BattleListener.onFightEvent(Battle, command);
    }

    /// <summary>Whether the player's commands go to the local battle; in None, PVP and any other mode the server takes them.</summary>
    private bool PlaysAgainstLocalBattle =>
        eBattleMode is eBatteModeType.AI or eBatteModeType.NewGuide or eBatteModeType.Editor;

    public void TestReconnect() => CommandCenter.Instance.DispatchCommand(GameCommand.testreconnect);

    private static NetList Pack(QuickVarList args, DataType[] types)
    {
        NetList list = NetList.Get();
        // Index 0 holds the command's id. The index moves once per value read, not per type: Int,
        // Vector3, Int read 1, then 2 to 4, then 5.
        int next = 1;
        foreach (DataType type in types)
        {
            // A type without a case adds nothing and leaves the index alone, so the next type
            // reads that same argument.
            _ = type switch
            {
                DataType.Byte => list.Add(args.ReadUInt8(next++)),
                DataType.Int16 => list.Add(args.ReadInt16(next++)),
                DataType.Int => list.Add(args.ReadInt32(next++)),
                DataType.Int64 => list.Add(args.ReadInt64(next++)),
                DataType.Float => list.Add(args.ReadFloat(next++)),
                DataType.Double => list.Add(args.ReadDouble(next++)),
                DataType.String => list.Add(args.ReadString(next++)),
                DataType.Vector3 => list.Add(
                    new NetVector3(args.ReadFloat(next++), args.ReadFloat(next++), args.ReadFloat(next++))
                ),
                _ => list,
            };
        }
        return list;
    }

    private void RegisterCommands() => ForEachHandler(CommandCenter.Instance.RegisterGameCommand);

    private void UnregisterCommands() => ForEachHandler(CommandCenter.Instance.UnregisterGameCommand);

    /// <summary>
    /// Registering and unregistering share this list, so a handler added here is also removed.
    /// </summary>
    private void ForEachHandler(Action<GameCommand, Response> apply)
    {
        apply(GameCommand.SendFightMsg, OnSendFightMsg);
        apply(GameCommand.ClickBattleInput, OnClickBattleInput);
        apply(GameCommand.CameraMoveOver, CameraMoveOver);
    }

    private void OnClickBattleInput(QuickVarList? args) => luaBattlefield.Call("OnClickBattleInput", luaBattlefield);

    private void CameraMoveOver(QuickVarList? args) =>
        luaBattlefield.Call("CameraMoveOver", luaBattlefield, args?.ReadInt32(0));
}
