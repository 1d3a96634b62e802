using NetworkLib;
using static NetworkLib.MsgFormat;

namespace BattleManager;

/// <summary>The one way in for the players' commands, between two steps. Nothing in a command is trusted.</summary>
public static class BattleListener
{
    private delegate void Handler(Player player, NetList args);

    private static readonly Dictionary<eFightEvent, Handler> EventFunc = new()
    {
        [eFightEvent.CreateBuilding] = (player, args) =>
            player.Line.onPlayerAddBuild(player.ID, args.ReadInt32(0), args.ReadByte(1)),
        [eFightEvent.UpgradeBuilding] = (player, args) =>
            player.Line.onPlayerUpgradeBuild(player.ID, args.ReadInt32(0), args.ReadByte(1)),
        [eFightEvent.SellBuilding] = (player, args) => player.Line.onPlayerSellBuild(player.ID, args.ReadByte(0)),
        [eFightEvent.BuyMagic] = (player, args) => player.OnBuyMagic(args.ReadInt32(0), args.ReadByte(1)),
        [eFightEvent.UseMagic] = (player, args) =>
            player.OnUseMagic(args.ReadInt32(0), ToPosition(args.ReadNetVector3(1))),
        [eFightEvent.CreateAssitBuilding] = (player, args) =>
            player.Line.onPlayerAssitBuild(player.ID, args.ReadByte(0), args.ReadInt32(1), args.ReadByte(2)),
        [eFightEvent.UpgradeAssitBuilding] = (player, args) =>
            player.Line.onPlayerUpgradeAssitBuild(player.ID, args.ReadByte(0), args.ReadInt32(1), args.ReadByte(2)),
        [eFightEvent.SellAssitBuilding] = (player, args) =>
            player.Line.onPlayerSellAssitBuild(player.ID, args.ReadByte(0), args.ReadByte(1)),
        [eFightEvent.AssistSoilder] = (player, args) => player.onAssistSoilder(args.ReadByte(0), args.ReadByte(1)),
        [eFightEvent.BuyScience] = (player, args) => player.onBuyScience(args.ReadInt32(0)),
        [eFightEvent.DealAssistApply] = (player, args) =>
            player.OnDealAssistApply(args.ReadByte(0), args.ReadByte(1) != 0),
        [eFightEvent.AskAssist] = (player, args) => player.onAskAssist(args.ReadByte(0), args.ReadByte(1)),
        [eFightEvent.DealAskAssist] = (player, args) => player.onDealAskAssist(args.ReadByte(0), args.ReadByte(1) != 0),
        [eFightEvent.ChangeCard] = (player, args) => player.onChangeCard(args.ReadByte(0)),
    };

    /// <summary>The commands without arguments, whose payload is never read and whose layout is never asked for.</summary>
    private static readonly Dictionary<eFightEvent, Action<Player>> BareCommands = new()
    {
        [eFightEvent.RefreshSolider] = player => player.onRefreshCard(),
        [eFightEvent.UpgradeDiamond] = player => player.onUpgradeDiamond(),
    };

    /// <summary>
    /// The commands for the battle or for an actor, which are carried out whoever sent them: a watcher follows units
    /// too, and the battle answers a sender without a seat itself.
    /// </summary>
    private static readonly Dictionary<eFightEvent, Action<BaseBattle, NetList>> UnseatedCommands = new()
    {
        [eFightEvent.ForceActor] = (battle, args) => Follow(FindActor(battle, args.ReadInt32(0))),
        [eFightEvent.UnforceActor] = (battle, args) => FindActor(battle, args.ReadInt32(0))?.OnActorUnforce(),
    };

    private static readonly Dictionary<eFightEvent, Action<BaseBattle, int>> BareUnseatedCommands = new()
    {
        [eFightEvent.GiveUp] = (battle, senderID) => battle.OnGiveUp(senderID),
        [eFightEvent.AgreeGiveUp] = (battle, senderID) => battle.OnAgreeGiveUp(senderID),
        [eFightEvent.RefuseGiveUp] = (battle, senderID) => battle.OnRefuseGiveUp(senderID),
        [eFightEvent.ForceStartBattle] = (battle, _) => battle.ForceStartBattleRound(),
    };

    /// <summary>
    /// Carries a command out. Only one that arrives in the prepare time is lost. One that arrives after the end is
    /// carried out like any other, as the server does: the steps after the end run nothing, and the end's result
    /// stands, since a give-up is refused once the battle is over.
    /// </summary>
    public static void onFightEvent(Battle battle, FightEvent msg)
    {
        if (battle.BattleManage.IsPrepareTime())
            return;

        var command = (eFightEvent)msg.event_type;
        if (BareUnseatedCommands.TryGetValue(command, out var bareUnseated))
            bareUnseated(battle.BattleManage, msg.player_id);
        else if (UnseatedCommands.TryGetValue(command, out var unseated))
        {
            using NetList? args = Decode(msg);
            if (args is not null)
                unseated(battle.BattleManage, args);
        }
        else if (BareCommands.TryGetValue(command, out var bare))
        {
            if (ActingPlayer(battle, msg) is { } player)
                bare(player);
        }
        else if (EventFunc.TryGetValue(command, out var handler))
        {
            if (ActingPlayer(battle, msg) is not { } player)
                return;
            using NetList? args = Decode(msg);
            if (args is not null)
                handler(player, args);
        }
        else
            TellConsole("unknown EventType :" + command);
    }

    /// <summary>
    /// The acting player is named by the message, never by its payload. A lane's or a player's operation has nobody to
    /// act for without one.
    /// </summary>
    private static Player? ActingPlayer(Battle battle, FightEvent msg)
    {
        if (battle.BattleManage.GetPlayer(msg.player_id) is { } player)
            return player;
        VNLog.Warn("Dropped the command {0}: there is no player {1}.", (eFightEvent)msg.event_type, msg.player_id);
        return null;
    }

    private static NetList? Decode(FightEvent msg)
    {
        try
        {
            return MsgFormat.BytesToNetList(msg.data, DataBattleMsg.Instance.GetDataTypes(msg.event_type));
        }
        catch (InvalidDataException e)
        {
            VNLog.Warn("Dropped the command {0}: {1}", (eFightEvent)msg.event_type, e.Message);
            return null;
        }
    }

    /// <summary>
    /// A console that takes no writes loses the line, not the command loop: a full disk fails the write as an input or
    /// output error, a stream that the server's starter closed as a denied one.
    /// </summary>
    private static void TellConsole(string line)
    {
        try
        {
            Console.WriteLine(line);
        }
        catch (Exception lost) when (lost is IOException or UnauthorizedAccessException) { }
    }

    private static Vector3 ToPosition(NetVector3 sent) => new(sent.x, sent.y, sent.z);

    private static Actor? FindActor(BaseBattle battle, int actorID) =>
        battle.GetAllLines().Select(line => line.GetActorByID(actorID)).FirstOrDefault(actor => actor is not null);

    /// <summary>The details of an actor are sent only while someone follows it, so they are caught up first.</summary>
    private static void Follow(Actor? actor)
    {
        actor?.OnActorForce();
        actor?.Attri?.OnForceSync();
        actor?.Skills?.SyncAllSkillCD();
    }
}
