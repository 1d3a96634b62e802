/*
 * Plays real game clients against a battle host that the test's own loop steps forward. Each
 * client runs on its own thread with a Lua script, joins through the host's game config and prints
 * a line on how its battle ended. Meanwhile the loop holds a battle back until the first orders
 * are in and notes each new battle in a shared list. Afterwards the tests build the same line from
 * the host's report and look for it in what the client said.
 */
using BattleManager;
using Lanes.Bench;
using Lanes.Peers;

namespace Lanes.Desktop.Tests;

/// <summary>Real clients against the battle host, whose clock runs far faster than theirs.</summary>
public sealed class OnlineTests : IDisposable
{
    /// <summary>
    /// play waits for a setup other than the one it found, so that a second play in the same run
    /// does not take the finished battle for its own. Between two human players only side 1 builds,
    /// while the other just researches, so the winner is known beforehand. The printed line must
    /// keep the form that Verdict builds.
    /// </summary>
    private const string Prelude = """
        local Actions = require("GameLogic/FightLogic/Actions")
        local State = require("GameLogic/FightLogic/State")
        local function play(battleID, againstComputer)
            local before = State.setup
            waitUntil(function() return not Client.SceneObject.Find("curtain") end)
            local wish = { name = "duel", battleID = battleID, againstComputer = againstComputer }
            require("Online/Session").join(require("GameLogic/Battles").setup(wish))
            waitUntil(function() return State.setup ~= before and State.hasBegun end)
            if againstComputer or State.side == 1 then
                Actions.build(State.hand[1], 14)
                require("Autoplayer").start()
            else
                Actions.research(State.rules.sciences[1])
            end
            waitUntil(function() return Client.SceneObject.Find("result_panel") and not Client.NetworkMgr.Instance.network end)
            print(("Battle %d: player %d saw %s"):format(battleID, State.playerID, State.outcome))
        end
        """;

    /// <summary>By this frame, a client may give its first order.</summary>
    private const int FirstOrders = 40;

    private readonly BattleHost host = new();
    /// <summary>
    /// Filled by the loops in the order in which battles appear; the host's latest battle is seen
    /// again on later passes, hence the check before each Add.
    /// </summary>
    private readonly List<HostedBattle> battles = [];

    public OnlineTests() => ShippedSheets.Install();

    public void Dispose() => host.Dispose();

    [Fact]
    public async Task Two_clients_finish_a_battle_against_each_other_and_agree_on_the_winner()
    {
        GameRun[] runs = await Serve(Client("play(1, false)"), Client("play(1, false)"));

        HostedBattle duel = Assert.Single(battles);
        // Only the left player builds.
        Assert.Equal((2, (int)GroupDef.Left), (duel.Guests.Count, duel.Report!.winner));
        // The line names the player, so each guest's verdict must turn up in exactly one of the
        // two runs.
        Assert.All(duel.Guests, guest => Assert.Single(runs, run => run.Said.Contains(Verdict(duel, guest))));
    }

    [Fact]
    public async Task One_client_plays_three_lanes_with_five_computers_and_then_a_diamond_battle()
    {
        host.LoneSide = GroupDef.Right;
        GameRun[] runs = await Serve(Client("play(2, true) play(9, true)"));

        Assert.Equal(5, Assert.IsType<ThreeAIBattle>(battles[0].Simulation).GetAiPlayerID().Count);
        Assert.IsType<SingleDiamondAIBattle>(battles[1].Simulation);
        Assert.All(battles, battle => Assert.Contains(Verdict(battle, battle.Guests[0]), runs[0].Said));
    }

    [Fact]
    public async Task A_battle_that_ends_while_the_client_is_away_shows_the_result_that_the_servers_report_gives()
    {
        // A battle that has begun is not sent to a returning client until it is over, and then only as its report.
        host.AnswersAttendance = false;
        Task<GameRun> client = Client(
            """
            waitUntil(function() return not Client.SceneObject.Find("curtain") end)
            local wish = { name = "duel", battleID = 1, againstComputer = true }
            require("Online/Session").join(require("GameLogic/Battles").setup(wish))
            waitUntil(function() return State.hasBegun end)
            Actions.build(State.hand[1], 14)
            waitUntil(function() return Client.SceneObject.Find("result_panel") and not Client.NetworkMgr.Instance.network end)
            settle(1)
            print(("Battle 1: player %d saw %s"):format(State.playerID, State.outcome))
            """,
            screenshot: "online_report_after_absence"
        );

        bool isCut = false;
        while (!client.IsCompleted)
        {
            if (host.Latest is { } battle && !battles.Contains(battle))
                battles.Add(battle);
            if (host.Latest is { Simulation.FrameCount: >= FirstOrders } running && !isCut)
            {
                // Until the guest's order has arrived the host only listens and is not stepped; a
                // cut made sooner could lose the order.
                if (!running.Guests.All(HasActed))
                {
                    host.Listen();
                    Thread.Sleep(1);
                    continue;
                }
                (running.SnapshotAfterEnd, isCut) = (false, true);
                running.Guests[0].Session.Drop();
            }
            host.Step();
            host.AnswersAttendance = host.Latest?.Report is not null;
            // Between the cut and the report no client has to keep pace, so the loop drops its
            // pause and the battle runs out quickly.
            Thread.Sleep(isCut && !host.AnswersAttendance ? 0 : 1);
        }

        GameRun run = await client;
        HostedBattle away = Assert.Single(battles);
        Assert.Equal(2, away.Guests[0].Logins);
        Assert.Contains(Verdict(away, away.Guests[0]), run.Said);
        Assert.NotNull(run.Picture);
    }

    /// <summary>
    /// Covers both openings of the Prelude: a build shows as battle power, research as science
    /// coins used.
    /// </summary>
    private static bool HasActed(Guest guest) => PlayerOf(guest) is { BattlePower: > 0 } or { ScienceCoinUsed: > 0 };

    private static Player PlayerOf(Guest guest) => guest.Battle!.Simulation.GetPlayer(guest.PlayerID)!;

    /// <summary>
    /// Gives, for example, "Battle 1: player 7 saw victory". A winner that is neither the player's
    /// group nor the enemy's reads as a draw. It needs the report, so it can be called only once
    /// the battle is over.
    /// </summary>
    private static string Verdict(HostedBattle battle, Guest guest)
    {
        Player player = PlayerOf(guest);
        string outcome =
            battle.Report!.winner == (int)player.MyGroup ? "victory"
            : battle.Report.winner == (int)player.EnemyGroup ? "defeat"
            : "draw";
        return $"Battle {battle.Simulation.BattleID}: player {player.ID} saw {outcome}";
    }

    private Task<GameRun> Client(string steps, string? screenshot = null)
    {
        TestContent content = new TestContent("game").With("game_config.txt", host.GameConfig);
        // Play blocks until the game has ended, so it gets a thread of its own and keeps none of
        // the pool's busy.
        return Task.Factory.StartNew(
            () => GameRun.Play(content, $"{Prelude}\n{steps}", screenshot).AssertClean(),
            TaskCreationOptions.LongRunning
        );
    }

    /// <summary>However slow the clients are, a battle does not run on before each has given an order.</summary>
    private async Task<GameRun[]> Serve(params Task<GameRun>[] clients)
    {
        // A client that failed counts as completed too, so it does not keep the loop going, and
        // WhenAll then throws its error.
        while (!clients.All(client => client.IsCompleted))
        {
            if (host.Latest is { Simulation.FrameCount: FirstOrders } held && !held.Guests.All(HasActed))
                host.Listen();
            else
                host.Step();
            if (host.Latest is { } latest && !battles.Contains(latest))
                battles.Add(latest);
            Thread.Sleep(1);
        }
        return await Task.WhenAll(clients);
    }
}
