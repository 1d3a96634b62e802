/*
 * Hands received items to their consumers and relays connection commands to script functions.
 * NetworkMgr.Route calls ProcessMsg until the receiver reports None; Lua items go to the script
 * handler, frame events and battle states to the current BattleField. Separately, Init registers
 * the notices with CommandCenter, so that a command NetworkMgr dispatches, such as BeginReconnect,
 * reaches the matching script function. Both paths use the table and functions that
 * RegistLuaEventFun stores; before it has run, notices do nothing and Lua packets are recycled
 * unheard.
 */
using Engine;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Runtime;
using Lanes.Scripting;
using MsgDef;
using NetworkLib;

namespace Lanes.Client;

/// <summary>Routes what was received to the scripts or the battle, and tells the scripts how the connection fares.</summary>
public sealed class MsgProcessor : Singleton<MsgProcessor>
{
    /// <summary>
    /// Held in one array so that Release unregisters the very delegates Init registered; a lambda
    /// written out again there would be a different delegate.
    /// </summary>
    private readonly (GameCommand Command, Response Handler)[] notices;

    private LuaTable? luaClientSession;
    private LuaFunction? luaNetMsgHandler;
    private LuaFunction? onConnectSuccessLua;
    private LuaFunction? onBeginReconnect;
    private LuaFunction? onReconnectSuccess;
    private LuaFunction? onReconnectFaile;
    private LuaFunction? onReconnectFaileNoNet;

    /// <summary>
    /// The lambdas read the function fields when a command arrives, not here, so Init may run
    /// before RegistLuaEventFun, and a newly registered table takes effect at once.
    /// </summary>
    private MsgProcessor() =>
        notices = [
            (GameCommand.ConnectToServerSuccess, _ => onConnectSuccessLua?.Invoke(luaClientSession)),
            (GameCommand.ReconnectSuccess, _ => OnReconnectSuccess()),
            (GameCommand.BeginReconnect, _ => onBeginReconnect?.Invoke(luaClientSession)),
            (GameCommand.ReconnectFaile, _ => onReconnectFaile?.Invoke(luaClientSession)),
            (GameCommand.ReconnectFaileNoNet, _ => onReconnectFaileNoNet?.Invoke(luaClientSession)),
        ];

    private static ThreadNetWorkEventMediator Receiver => ThreadNetWorkEventMediator.Instance;

    public override void Init()
    {
        foreach (var (command, handler) in notices)
            CommandCenter.Instance.RegisterGameCommand(command, handler);
    }

    public override void Release()
    {
        foreach (var (command, handler) in notices)
            CommandCenter.Instance.UnregisterGameCommand(command, handler);
    }

    /// <summary>Takes the table's functions as they are now; each may be missing.</summary>
    public void RegistLuaEventFun(LuaTable luaNetwork)
    {
        luaClientSession = luaNetwork;
        luaNetMsgHandler = luaNetwork.Function("HandleNetPacket");
        onConnectSuccessLua = luaNetwork.Function("OnConnectSuccess");
        onBeginReconnect = luaNetwork.Function("OnBeginReconnect");
        onReconnectSuccess = luaNetwork.Function("OnReconnectSuccess");
        onReconnectFaile = luaNetwork.Function("OnReconnectFaile");
        onReconnectFaileNoNet = luaNetwork.Function("OnReconnectFaileNoNet");
    }

    /// <summary>Routes the next received item of that kind. A failure is logged, so that the next item still runs.</summary>
    public void ProcessMsg(eMsgQueueType type)
    {
        try
        {
            if (type == eMsgQueueType.Lua)
                PassToScripts(Receiver.GetLuaMsg());
            else if (type is eMsgQueueType.FrameEvent or eMsgQueueType.BattleState)
                PassToBattle(Receiver.GetCSharpMsg());
            else
                this.LogError("接收消息数据有误");
        }
        catch (Exception error)
        {
            // Route calls this in a loop; an exception let through would end that loop with items
            // still queued.
            this.LogError(error.ToString());
        }
    }

    private void PassToScripts(MsgPacket? packet)
    {
        if (packet is null)
            return;

        luaNetMsgHandler?.Invoke(luaClientSession, packet.MsgID, packet.Body);
        // Recycled only after the handler has returned, since the call is given this packet's
        // Body.
        MsgPacketPools.Enqueue(packet);
    }

    // Without a battle scene, frames and snapshots are dropped.
    private void PassToBattle(object? message)
    {
        // The caller has already taken the message from the receiver, so returning here discards
        // it.
        if (BattleField.Instance is not { } battleField)
            return;

        if (message is SyncFrameEventData frame)
            battleField.OnReceiveServerFrame(frame, Receiver.FramesTaken);
        else if (message is SyncBattleState snapshot)
        {
            this.LogWarning("OnSyncBattleState");
            battleField.OnReceiveBattleState(snapshot);
        }
    }

    private void OnReconnectSuccess()
    {
        if (onReconnectSuccess is null)
            return;

        EngineLog.Info("call lua reconnect success");
        onReconnectSuccess.Invoke(luaClientSession);
    }
}
