using System.IO.Compression;
using BattleManager;
using MsgDef;
using static NetworkLib.MsgFormat;

namespace Lanes.Peers;

/// <summary>One battle of a <see cref="BattleHost"/>: steps it, tells each guest what is theirs, and records it.</summary>
public sealed class HostedBattle
{
    public const float StepSeconds = 0.1f;

    private const int OrdinaryFight = 1;

    private readonly Guest[] guests;
    private readonly FightOutputList frames = new();
    private readonly List<FightEvent> heard = [];

    /// <summary>A side without a guest is the computer's.</summary>
    internal HostedBattle(int fightID, int battleID, Guest? left, Guest? right)
    {
        List<UserData> records = StartRecords.Of(battleID, left?.Wish, right?.Wish);
        bool isAIBattle = records.Exists(record => record.ai_data is not null);
        Holder.InitBattle(battleID, records, fightID, OrdinaryFight, isAIBattle);

        left?.PlayerID = StartRecords.CentreLeftID;
        right?.PlayerID = StartRecords.CentreLeftID + 1;
        guests = [.. new[] { left, right }.OfType<Guest>()];
        foreach (Guest guest in guests)
            guest.Battle = this;
    }

    public Battle Holder { get; } = new();

    /// <summary>
    /// When off, a snapshot deals the hand and the gold only in its fields, with no event among its own that deals them
    /// again.
    /// </summary>
    public bool SnapshotRepeatsHand { get; set; } = true;

    /// <summary>
    /// When off, a guest who asks for the battle after its end is answered with the end report alone, as a server that
    /// has closed the battle may answer.
    /// </summary>
    public bool SnapshotAfterEnd { get; set; } = true;

    /// <summary>
    /// When off, a snapshot of a battle that has ended does not tell the end among its events, which then only restore
    /// the panels: the report that follows it is all that says how the battle ended.
    /// </summary>
    public bool SnapshotTellsEnd { get; set; } = true;

    /// <summary>
    /// When on, a snapshot names each god area by the area's own map type rather than by that of the lane behind it.
    /// </summary>
    public bool SnapshotNamesGodAreas { get; set; }

    /// <summary>
    /// When off, a guest's snapshot lists the guest's hero talents alone, as the battle's own snapshot does, and none of
    /// the sciences that the guest bought.
    /// </summary>
    public bool SnapshotListsPurchases { get; set; } = true;

    /// <summary>The fight id that snapshots carry: null for this battle's own.</summary>
    public int? SnapshotFightID { get; set; }

    /// <summary>Changes each snapshot last, as a server that writes it otherwise would.</summary>
    public Action<SyncBattleState>? EditSnapshot { get; set; }

    public BaseBattle Simulation => Holder.BattleManage;

    public int FightID => Holder.FightID;

    public IReadOnlyList<Guest> Guests => guests;

    /// <summary>Every command that a guest sent, in the order heard, those after the end too.</summary>
    public IReadOnlyList<FightEvent> Heard => heard;

    /// <summary>Null until the battle has ended.</summary>
    public EndFight? Report { get; private set; }

    /// <summary>Every player's events, as the replay service sends them. Null until the battle has ended.</summary>
    public byte[]? Recording { get; private set; }

    internal bool HasBegun => frames.eventList.Count > 0;

    internal void Step()
    {
        bool isLoading = !HasBegun && guests.Any(guest => guest is { Attendance: Attendance.Absent, IsGone: false });
        if (isLoading || Report is not null)
            return;

        if (!HasBegun)
            foreach (Guest guest in Guests.Where(guest => guest.Attendance == Attendance.Ready))
                guest.Attendance = Attendance.Following;

        Simulation.Update(StepSeconds);
        List<SyncEvent> events = Simulation.SyncSystem.GetBattleEvents();
        foreach (Guest guest in Followers)
            guest.Session.Send(
                eMsgID.SyncFrameEventData,
                Frame(events.Where(e => e.player_id_list.Contains(guest.PlayerID)))
            );
        frames.eventList.Add(Frame(Simulation.SyncSystem.GetBattleVideoEvents()));
        Simulation.SyncSystem.ClearBattleEvent();

        if (Simulation.BattleEnd)
            Finish();
        CatchUp();
    }

    /// <summary>Whoever the command claims to be from, it is this guest's.</summary>
    internal void Obey(Guest guest, FightEvent command)
    {
        command.player_id = guest.PlayerID;
        heard.Add(command);
        if (!Simulation.BattleEnd)
            BattleListener.onFightEvent(Holder, command);
    }

    /// <summary>Sends a snapshot to those who wait for one.</summary>
    internal void CatchUp()
    {
        // What a command has done is in the snapshot already, and would be told again by the next frame.
        if (!HasBegun || Simulation.SyncSystem.GetBattleEvents().Count > 0)
            return;

        foreach (Guest guest in guests.Where(guest => guest.Attendance == Attendance.Ready))
        {
            guest.Attendance = Attendance.Following;
            if (Report is null || SnapshotAfterEnd)
                guest.Session.Send(eMsgID.SyncBattleState, SnapshotFor(guest));
            if (Report is not null)
                guest.Session.Send(eMsgID.EndFight, Report);
        }
    }

    private IEnumerable<Guest> Followers => guests.Where(guest => guest.Attendance == Attendance.Following);

    private SyncFrameEventData Frame(IEnumerable<SyncEvent> events)
    {
        var frame = new SyncFrameEventData { fight_id = FightID };
        frame.events.AddRange(events);
        return frame;
    }

    private SyncBattleState SnapshotFor(Guest guest)
    {
        Player player = Simulation.SeatedPlayers.Single(seated => seated.ID == guest.PlayerID);
        var snapshot = new SyncBattleState { fight_id = SnapshotFightID ?? FightID };
        Simulation.GetBattleState(snapshot, player, isWatcher: 0);
        player.GetPlayerState(snapshot);
        if (SnapshotListsPurchases)
            player.GetScienceState(snapshot.player_state.Single(state => state.playerID == player.ID));
        if (!SnapshotRepeatsHand)
            snapshot.fight_event.RemoveAll(e =>
                e.event_type is (int)BattleEventType.RefreshCard or (int)BattleEventType.GoldChange
            );

        if (SnapshotNamesGodAreas)
            foreach (DiamondState area in snapshot.diamond_state)
                area.map_type = area.group + 2 * area.map_type + 2;

        // Whoever comes back too late learns how it ended.
        if (SnapshotTellsEnd)
            snapshot.fight_event.AddRange(
                frames.eventList[^1].events.Where(e => e.event_type == (int)BattleEventType.BattleEnd)
            );
        EditSnapshot?.Invoke(snapshot);
        return snapshot;
    }

    // The recording comes first: a client may ask for it as soon as it has the report.
    private void Finish()
    {
        var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
            gzip.Write(Lobby.Encode(frames));
        Recording = packed.ToArray();
        frames.eventList.RemoveRange(0, frames.eventList.Count - 1);

        Report = new EndFight { fight_id = FightID };
        Simulation.GetEndMsg(Report);
        foreach (Guest guest in Followers)
            guest.Session.Send(eMsgID.EndFight, Report);
    }
}
