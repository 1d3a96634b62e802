/*
 * Runs the same checks over each entry of `Mode.All`: a battle reaches its end without errors,
 * repeats itself on one seed, and is not changed by being read. The first two tests compare whole
 * `BattleResult` values from `mode.Play`, while the mid-battle test builds a `TestBattle` from the
 * mode's records to look into the snapshot and the report. Another test ties `Mode.All` to the
 * battle classes in the assembly, so a new class without a mode fails there.
 */
using MsgDef;

namespace Lanes.Battle.Tests;

public sealed class EveryModeTests
{
    public static TheoryData<string> Modes => [.. Mode.All.Select(mode => mode.Class.Name)];

    [Theory]
    [MemberData(nameof(Modes))]
    public void AModePlaysToItsEndWithoutErrorsAndRepeatsItself(string name)
    {
        new TestSheets().Install();
        Mode mode = Mode.All.Single(mode => mode.Class.Name == name);

        BattleResult first = mode.Play(seed: 3);

        Assert.Equal(0, first.Errors);
        // `WallMs` is set to 0 on both sides because real running time differs from run to run;
        // the rest of the record must be equal.
        Assert.Equal(first with { WallMs = 0 }, mode.Play(seed: 3) with { WallMs = 0 });
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void SnapshotsAndReportsReadThroughABattleLeaveItsEventsAndEndAsTheyWere(string name)
    {
        new TestSheets().Install();
        Mode mode = Mode.All.Single(mode => mode.Class.Name == name);
        // This run is not read and serves twice: its length gives the frames to read at, and its
        // result is what the second run must equal.
        BattleResult unread = mode.Play(seed: 4) with { WallMs = 0 };
        // Early, midway, the last frame before the end and the frame of the end, as players come back.
        int[] frames = [1, unread.Frames / 4, unread.Frames / 2, unread.Frames - 1, unread.Frames];

        BattleResult read = mode.Play(
            seed: 4,
            afterStep: battle =>
            {
                if (frames.Contains(battle.FrameCount))
                    ReadAsAServer(battle);
            }
        ) with
        {
            WallMs = 0,
        };

        Assert.Equal(unread, read);
    }

    /// <summary>What a server asks of a battle for a player who comes back, a watcher, and the end report.</summary>
    private static void ReadAsAServer(BaseBattle battle)
    {
        foreach (Player player in battle.SeatedPlayers)
        foreach (int isWatcher in new[] { 0, 1 })
        {
            // Each player gets a new snapshot as player and as watcher, so no reading builds on
            // what an earlier one filled in.
            var snapshot = new SyncBattleState();
            battle.GetBattleState(snapshot, player, isWatcher);
            player.GetPlayerState(snapshot);
            // The computer's seats have no state of their own in the snapshot.
            player.GetScienceState(snapshot.player_state.Find(state => state.playerID == player.ID) ?? new());
        }
        battle.GetEndMsg(new EndFight());
    }

    [Fact]
    public void TheBenchmarkPlaysEveryBattleClass() =>
        Assert.Equivalent(
            typeof(BaseBattle)
                .Assembly.GetTypes()
                .Where(type => type.IsSubclassOf(typeof(BaseBattle)) && !type.IsAbstract)
                .Select(type => type.Name),
            Mode.All.Select(mode => mode.Class.Name),
            strict: true
        );

    [Theory]
    [MemberData(nameof(Modes))]
    public void AModeGivesASnapshotAndAReportInMidBattle(string name)
    {
        Mode mode = Mode.All.Single(mode => mode.Class.Name == name);
        List<UserData> records = mode.Records();
        // Makes the first seat a human, whatever the mode's records say; whether the battle counts
        // as one against the computer then depends on the second record.
        records[0].ai_data = null;
        using var game = new TestBattle(
            battleID: mode.BattleID,
            users: records,
            readyMade: mode.ReadyMade?.Invoke(),
            isAIBattle: records[1].ai_data is not null,
            battleIDExt: mode.BattleIDExt
        ).StepToRound(1);
        Player user = game.Battle.SeatedPlayers.First();
        var (snapshot, report) = (new SyncBattleState(), new EndFight());

        game.Battle.GetBattleState(snapshot, user, isWatcher: 0);
        game.Battle.GetEndMsg(report);

        // Two homes are expected for each normal line, one a side: three lines give 6. Entries
        // without health are not counted.
        Assert.Equal(2 * game.Battle.GetAllNormalLines().Count, snapshot.diamond_state.Count(home => home.max_hp > 0));
        // The two lists together must name each seated player exactly once; sorting makes it
        // irrelevant which list holds whom.
        Assert.Equal(
            game.Battle.SeatedPlayers.Select(player => player.ID).Order(),
            report.FightDataList.Concat(report.AiFightDataList).Select(data => data.player_id).Order()
        );
        // Players reported as computers must not be among the receivers of the first update
        // message. With no computer in the mode the list is empty and the check passes.
        Assert.All(
            report.AiFightDataList,
            data => Assert.DoesNotContain(data.player_id, game.Seen(BattleEventType.BattleUpdateEnd)[0].Receivers)
        );
    }
}
