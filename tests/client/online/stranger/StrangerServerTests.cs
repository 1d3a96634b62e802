using System.Reflection;
using CsCheck;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using MsgDef;

namespace Lanes.Client.Tests.Stranger;

/// <summary>Whole battles against a server that speaks the wire as written, not as our own test host does.</summary>
public sealed class StrangerServerTests : IDisposable
{
    private const int Duel = StrangerGame.Duel;
    private const int ThreeLanes = StrangerGame.ThreeLanes;

    private readonly StrangerGame game = new();

    private StrangerServer server => game.Server;

    private TestClient client => game.Client;

    private static string? Notice =>
        SceneObject.Find("notice_panel/window/ribbon/title")?.GetComponent<Text>()!.Content;

    private string Outcome =>
        server.Report!.winner == 3 ? "draw"
        : server.Report.winner == client.Eval<int>("State.side") ? "victory"
        : "defeat";

    [Theory]
    [InlineData(Duel)]
    [InlineData(ThreeLanes)]
    public void ABattleIsPlayedFromLoginToResult(int battleID)
    {
        Join(battleID);
        while (!client.Eval<bool>("State.hasBegun"))
            StepFor(1);
        client.Lua("Actions = require('GameLogic/FightLogic/Actions')");
        Assert.True(client.Eval<bool>("Actions.build(State.hand[1], 14)"));
        PlayToEnd();

        Until(() => client.Eval<bool>("State.outcome ~= nil"));
        Assert.Equal(Outcome, client.Eval<string>("State.outcome"));
        Until(() => !server.IsConnected);
        Assert.Equal(1, server.Logins);
        Assert.Equal(1, server.Commands);
        Assert.Empty(server.Complaints);
    }

    [Theory]
    [InlineData(Duel)]
    [InlineData(ThreeLanes)]
    public void NonsenseAmongTheFramesIsRefusedEventByEventAndTheBattleEndsOnItsResult(int battleID)
    {
        client.AllowError("");
        Join(battleID);
        var nonsense = new Queue<SyncEvent>();
        HostileEvents
            .Of(type => BattleField.Instance!.GetBattleMSGTypesArray(type)!)
            .Array[3000]
            .Sample(events => events.ToList().ForEach(nonsense.Enqueue), seed: HostileEvents.Seed, iter: 1, threads: 1);
        server.Besides = () =>
            Told(
                Enumerable
                    .Range(0, 40)
                    .Select(_ => nonsense.TryDequeue(out SyncEvent? e) ? e : null)
                    .OfType<SyncEvent>()
            );
        PlayToEnd();

        Until(() => client.Eval<bool>("State.outcome ~= nil"));
        Assert.Equal(Outcome, client.Eval<string>("State.outcome"));
        Assert.Empty(nonsense);
        // Each refusal is told as that of an event; nothing fails later because of one.
        Assert.All(client.Errors, error => Assert.Contains(HostileEvents.Refusals, error.Contains));
    }

    // Answers to what the battle did not ask, well formed, and the messages of the catalogues that no script reads, an
    // id of neither among them, in every shape that a careless server gives them.
    [Theory]
    [InlineData(2002, "")]
    [InlineData(2002, "0805")]
    [InlineData(401, "0A0408071007")]
    [InlineData(11000, "0800")]
    [InlineData(11000, "0801")]
    [InlineData(1003, "FFFFFFFF")]
    [InlineData(202, "")]
    [InlineData(202, "FF")]
    [InlineData(301, "08FFFFFFFFFFFFFFFFFF01")]
    [InlineData(304, "0801")]
    [InlineData(800, "0807")]
    [InlineData(801, "08931B1A00")]
    [InlineData(807, "0A021064")]
    [InlineData(808, "0A040807")]
    [InlineData(813, "08071000180020000000")]
    [InlineData(815, "0D00000000")]
    [InlineData(11001, "0A")]
    [InlineData(103, "")]
    [InlineData(0, "")]
    [InlineData(-1, "FF")]
    [InlineData(987654, "huge")]
    public void WhatTheBattleDidNotAskForLeavesItAsItWas(int id, string body)
    {
        client.AllowError("");
        Join(Duel);
        StepFor(50);
        server.Tell(id, body == "huge" ? new byte[131072 - 8] : Convert.FromHexString(body));
        PlayToEnd();

        Assert.Null(Notice);
        Until(() => client.Eval<bool>("State.outcome ~= nil"));
        Assert.Equal(Outcome, client.Eval<string>("State.outcome"));
        Assert.Equal(1, server.Logins);
        Assert.False(client.Eval<bool>("State.endedAway == true"));
    }

    // A refusal mid-battle that no frame follows is a server that has let the battle go: the player is told so, where
    // one that the frames outlive leaves the battle as it was (above). A server that answers not even the heartbeats
    // has lost the line, which the heartbeats find out, and the next connection asks anew.
    [Theory]
    [InlineData(true, "Battle closed")]
    [InlineData(false, "Reconnecting")]
    public void ARefusalThatNoFrameFollowsClosesTheBattle(bool answersHeartbeats, string told)
    {
        Join(Duel);
        StepFor(50);
        server.Tell(2002, []);
        for (int frames = 0; frames < 30 * 20 && Notice is null; frames++)
        {
            if (answersHeartbeats)
                Pump();
            client.Step();
            Thread.Sleep(1);
        }

        Assert.Equal(told, Notice);
        Assert.Equal(1, server.Logins);
    }

    [Fact]
    public void ASciencePurchaseThatNoSheetKnowsIsRefusedAndTheSciencesStillCount()
    {
        client.AllowError("call lua 'Syncing' failed");
        Join(Duel);
        int coins = client.Eval<int>("State.scienceCoins()");
        bool told = false;
        server.Besides = () => told ? [] : Told([Event(456, server.Seat, 999999)], told = true);
        StepFor(20);

        Assert.Equal(coins, client.Eval<int>("State.scienceCoins()"));
        Assert.False(client.Eval<bool>("State.sciences[999999] ~= nil"));
    }

    [Fact]
    public void ABuildingOnAPlaceThatTheFieldDoesNotHaveIsRefusedAndLeavesNoFigure()
    {
        client.AllowError("call lua 'Syncing' failed");
        Join(Duel);
        StepFor(100);
        int before = FiguresInUse();
        int told = 0;
        server.Besides = () => told++ < 30 ? Told([Event(412, 99, 100010, server.Seat)]) : [];
        StepFor(40);

        Assert.Equal(before, FiguresInUse());
        // Nor is it held as the player's: the advice after a defeat reads where each building stands.
        Assert.True(client.Eval<bool>("State.buildings[99] == nil"));

        // The figures of buildings alone: the battle's creatures come and go meanwhile, as many as the nonsense.
        static int FiguresInUse() =>
            (
                (MultiObjectPool<BuildingObject>)
                    typeof(ActorCreation)
                        .GetField("mBuildingPool", BindingFlags.NonPublic | BindingFlags.Instance)!
                        .GetValue(ActorCreation.Instance)!
            ).Count >>> 16;
    }

    [Fact]
    public void APlayerCutMidBattleRejoinsAndPlaysOn()
    {
        Join(Duel);
        StepFor(100);
        server.Cut();
        Until(() => server.Logins == 2 && server.Asks == 2);
        Until(() => Notice is null);

        PlayToEnd();
        Until(() => client.Eval<bool>("State.outcome ~= nil"));
        Assert.Equal(Outcome, client.Eval<string>("State.outcome"));
        Assert.False(client.Eval<bool>("State.endedAway == true"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ABattleThatEndsDuringACutEndsOnTheReport(bool snapshotFirst, bool lateAndTwice)
    {
        Join(Duel);
        StepFor(100);
        server.Cut();
        Until(() => Notice is not null);
        server.SnapshotAfterEnd = snapshotFirst;
        server.HoldsAnswers = lateAndTwice;
        PlayToEnd();

        if (lateAndTwice)
        {
            Until(() => server.Asks >= 2 && server.Logins == 2);
            client.Run(5.5f);
            Pump();
            server.ReleaseHeld();
        }
        Until(() => client.Eval<bool>("State.outcome ~= nil"));
        Assert.Equal(Outcome, client.Eval<string>("State.outcome"));
        client.Run(3);
        Pump();
        Assert.False(server.IsConnected);
        Assert.Null(Notice);
    }

    // The line is cut between the last frame and the report: once the end has been played, or with the frames that
    // tell it delivered and not yet played, as when the game was put away or the machine slept meanwhile. Those frames
    // are the server's own and end the battle: nothing is left to ask for, however the server would answer.
    [Theory]
    [InlineData(true, "nothing")]
    [InlineData(false, "snapshot and report")]
    [InlineData(false, "report")]
    [InlineData(false, "nothing")]
    public void ABattleCutBetweenItsLastFrameAndItsReportEndsOnceOnThatFrame(bool endPlayed, string answer)
    {
        server.WithholdsReport = true;
        server.SnapshotAfterEnd = answer == "snapshot and report";
        server.ForgetsEndedBattle = answer == "nothing";
        Join(Duel);
        client.Lua("Ends = 0; Events = require('GameLogic/FightLogic/Events')");
        client.Lua("Events.on(Events.Ended, function() Ends = Ends + 1 end)");
        StepFor(100);
        if (endPlayed)
        {
            PlayToEnd();
            Until(() => client.Eval<bool>("State.outcome ~= nil"));
        }
        else
            while (server.Report is null)
            {
                server.Step();
                Pump();
            }
        UntilAllIsReceived();
        server.Cut();

        AssertTheResultIsToldOnceAndLeftUncovered();
        Assert.False(server.IsConnected);
    }

    // The frames tell the end on a line that holds, and the server, done with the battle, never sends its report: the
    // battle to watch again is on the disk as the result shows, for a start after a kill, and stays as the player leaves.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABattleWhoseReportNeverComesIsKeptToWatchAgainAsItsResultShows(bool rejoined)
    {
        server.WithholdsReport = true;
        Join(Duel);
        CountEnds();
        if (rejoined)
        {
            StepFor(100);
            server.Cut();
            Until(() => server.Logins == 2 && server.Asks == 2);
            Until(() => Notice is null);
        }
        PlayToEnd();
        Until(() => SceneObject.Find("result_panel") is not null);
        for (int i = 0; i < 50; i++)
        {
            client.Run(0.1f);
            Pump();
        }

        string lastBattle = $"{Duel} {StrangerServer.FightID} {server.Seat}";
        string KeptOnDisk() =>
            new PreferenceFile(Path.Combine(client.DataFolder, "preferences.json"))
                .Read()
                .GetValueOrDefault("last_battle", "");
        Assert.Equal((lastBattle, 1), (KeptOnDisk(), client.Eval<int>("Ends")));
        Assert.Null(Notice);

        client.Click("result_panel/window/menu");
        Until(() => SceneObject.Find("menu_panel") is not null);
        Assert.Equal(lastBattle, KeptOnDisk());
        client.Run(3);
        Pump();
        Assert.False(server.IsConnected);
    }

    // A duel whose report comes, and then a battle on three lanes whose report never does: each is on the disk as its
    // result shows, and the second's seat replaces the first's, which would offer the battle before.
    [Fact]
    public void AfterABattleWhoseReportCameOneWhoseReportNeverComesIsKeptToWatchAgain()
    {
        var kept = new List<string>();
        var expected = new List<string>();
        foreach (int battleID in new[] { Duel, ThreeLanes })
        {
            server.WithholdsReport = battleID == ThreeLanes;
            Join(battleID);
            PlayToEnd();
            Until(() => SceneObject.Find("result_panel") is not null);
            client.Run(1);
            Pump();
            expected.Add($"{battleID} {StrangerServer.FightID} {server.Seat}");
            kept.Add(
                new PreferenceFile(Path.Combine(client.DataFolder, "preferences.json"))
                    .Read()
                    .GetValueOrDefault("last_battle", "")
            );
            client.Click("result_panel/window/menu");
            Until(() => SceneObject.Find("menu_panel") is not null);
        }
        Assert.Equal(expected, kept);
    }

    // The machine sleeps, or the game is put away, while the server plays the battle to its end and reports it; the
    // next frame of the game is ten minutes long. The line may have gone meanwhile, or held.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void ABattleThatEndsWhileTheGameSleepsEndsOnceOnWhatTheServerSent(bool cut, bool withheld)
    {
        server.WithholdsReport = withheld;
        Join(Duel);
        client.Lua("Ends = 0; Events = require('GameLogic/FightLogic/Events')");
        client.Lua("Events.on(Events.Ended, function() Ends = Ends + 1 end)");
        StepFor(100);
        while (server.Report is null)
        {
            server.Step();
            Pump();
        }
        UntilAllIsReceived();
        if (cut)
            server.Cut();
        World.Step(600f);

        AssertTheResultIsToldOnceAndLeftUncovered();
    }

    // Twenty seconds on: the server's outcome, told once, on a result panel that no notice covers, after one login.
    private void AssertTheResultIsToldOnceAndLeftUncovered(int logins = 1)
    {
        var noticesOverTheResult = new List<string>();
        for (int i = 0; i < 200; i++)
        {
            client.Run(0.1f);
            Pump();
            if (SceneObject.Find("result_panel") is not null && Notice is { } notice)
                noticesOverTheResult.Add(notice);
        }
        Assert.Equal(Outcome, client.Eval<string>("State.outcome"));
        Assert.NotNull(SceneObject.Find("result_panel"));
        Assert.Empty(noticesOverTheResult);
        Assert.Equal(1, client.Eval<int>("Ends"));
        Assert.Equal(logins, server.Logins);
    }

    // On a line that holds, the report may come before the frame that tells the end, in the same read, and twice: the
    // frame tells the end as the player watches it, and the report ends the session once.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AReportBeforeTheLastFrameOrTwiceEndsTheBattleOnceOnThatFrame(bool reportsFirst, bool twice)
    {
        server.ReportsFirst = reportsFirst;
        server.ReportsTwice = twice;
        Join(Duel);
        CountEnds();
        PlayToEnd();

        AssertTheResultIsToldOnceAndLeftUncovered();
        Assert.False(client.Eval<bool>("State.endedAway"));
        Until(() => !server.IsConnected);
    }

    // The battle ends during a cut, and the server refuses the rejoin's ask, as it has let the battle go, with the
    // report before or after the refusal, in the same read, and may hang up after its last word: the report tells the
    // end. Without one nothing does, and the player is told so, once, with no connection after.
    [Theory]
    [InlineData("report, refusal")]
    [InlineData("refusal, report")]
    [InlineData("refusal, report, hang-up")]
    [InlineData("refusal")]
    [InlineData("refusal, hang-up")]
    public void ARejoinRefusedOnceTheBattleHasGoneEndsOnTheReportThatCameWithIt(string answer)
    {
        server.GoneAnswer = answer;
        server.WithholdsReport = true;
        Join(Duel);
        CountEnds();
        StepFor(100);
        server.Cut();
        Until(() => Notice is not null);
        PlayToEndAway();
        Until(() => server.Asks == 2);
        UntilAllIsReceived();

        var notices = new List<string?>();
        for (int i = 0; i < 200; i++)
        {
            client.Run(0.1f);
            Pump();
            if (notices.LastOrDefault() != Notice)
                notices.Add(Notice);
        }
        Assert.Equal(2, server.Logins);
        Assert.False(server.IsConnected);
        if (!answer.Contains("report"))
        {
            Assert.Null(SceneObject.Find("result_panel"));
            Assert.Equal("Battle closed", Notice);
            Assert.Equal(1, notices.Count(notice => notice == "Battle closed"));
            return;
        }
        Assert.Equal(Outcome, client.Eval<string>("State.outcome"));
        Assert.NotNull(SceneObject.Find("result_panel"));
        Assert.Equal(1, client.Eval<int>("Ends"));
        Assert.Null(Notice);
    }

    // The battle ends during a cut, and the server refuses the rejoin's ask and tells its report half a second after the
    // refusal has been read: the report tells the end, also when the game is held for an hour before it reads it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReportThatFollowsTheRejoinsRefusalEndsTheBattleOnce(bool heldForAnHour)
    {
        server.GoneAnswer = "refusal";
        server.WithholdsReport = true;
        Join(Duel);
        CountEnds();
        StepFor(100);
        server.Cut();
        Until(() => Notice is not null);
        PlayToEndAway();
        Until(() => server.Asks == 2);
        UntilAllIsReceived();
        client.Run(0.5f);
        server.SendReport();
        UntilAllIsReceived();
        if (heldForAnHour)
            World.Step(3600f);

        AssertTheResultIsToldOnceAndLeftUncovered(logins: 2);
        Assert.False(server.IsConnected);
    }

    // The battle ends during a cut; the rejoin's answer, a snapshot of the ended battle and its report, waits until the
    // game has slept ten minutes with the new line open, and then comes.
    [Fact]
    public void ARejoinAnsweredAfterTheGameSleptEndsTheBattleOnce()
    {
        Join(Duel);
        CountEnds();
        StepFor(100);
        server.Cut();
        Until(() => Notice is not null);
        server.HoldsAnswers = true;
        PlayToEndAway();
        Until(() => server.Asks == 2);
        World.Step(600f);
        Pump();
        server.ReleaseHeld();

        AssertTheResultIsToldOnceAndLeftUncovered(logins: 2);
    }

    // The battle ends during a cut; the answer to the new line's first ask, or to its third and last, has come when the
    // game is held for an hour before it reads it: what came meanwhile tells the end, on that line.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ARejoinAnsweredJustBeforeTheGameIsHeldForAnHourEndsOnThatAnswer(int ask)
    {
        Join(Duel);
        CountEnds();
        StepFor(100);
        server.Cut();
        Until(() => Notice is not null);
        server.HoldsAnswers = true;
        PlayToEndAway();
        Until(() => server.Asks == 1 + ask);
        server.ReleaseHeld();
        UntilAllIsReceived();
        World.Step(3600f);

        AssertTheResultIsToldOnceAndLeftUncovered(logins: 2);
    }

    // The login of the rejoin is refused, in a battle that plays on or in one that ended during the cut, of which nothing
    // came: the player is told once that the battle is closed, sees no result, and nothing connects again.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARefusedRejoinLoginClosesTheBattleOnce(bool endsDuringTheCut)
    {
        Join(Duel);
        CountEnds();
        StepFor(100);
        server.RefusesLogins = true;
        server.Cut();
        Until(() => Notice is not null);
        if (endsDuringTheCut)
            PlayToEndAway();
        Until(() => server.Logins == 2);

        var notices = new List<string?>();
        for (int i = 0; i < 300; i++)
        {
            client.Run(0.1f);
            Pump();
            if (notices.LastOrDefault() != Notice)
                notices.Add(Notice);
        }
        Assert.Equal(["Battle closed"], notices.SkipWhile(notice => notice == "Reconnecting"));
        Assert.Null(SceneObject.Find("result_panel"));
        Assert.Equal(0, client.Eval<int>("Ends"));
        Assert.Equal(2, server.Logins);
        Assert.False(server.IsConnected);
        client.Click("notice_panel/window/button");
        Until(() => SceneObject.Find("menu_panel") is not null && SceneObject.Find("curtain") is null);
    }

    // The player leaves a battle that has ended during a cut before the rejoin tells it, and plays the next: that one is
    // played from its start to its own result, and nothing of the first is heard.
    [Fact]
    public void ABattleLeftByHandAfterItsEndDuringACutLeavesTheNextOneClean()
    {
        Join(Duel);
        StepFor(100);
        server.Cut();
        Until(() => Notice == "Reconnecting");
        PlayToEndAway();
        client.Click("notice_panel/window/button");
        Until(() => SceneObject.Find("menu_panel") is not null && SceneObject.Find("curtain") is null);
        int logins = server.Logins;

        Join(Duel);
        CountEnds();
        Assert.False(client.Eval<bool>("State.outcome ~= nil"));
        PlayToEnd();
        AssertTheResultIsToldOnceAndLeftUncovered(logins: logins + 1);
        Assert.False(client.Eval<bool>("State.endedAway"));
    }

    // The server plays the battle to its end while the client is held, as one whose line is cut meanwhile.
    private void PlayToEndAway()
    {
        for (int i = 0; i < 2000 && server.Report is null; i++)
            server.Step();
        Assert.NotNull(server.Report);
    }

    private void CountEnds()
    {
        client.Lua("Ends = 0; Events = require('GameLogic/FightLogic/Events')");
        client.Lua("Events.on(Events.Ended, function() Ends = Ends + 1 end)");
    }

    // The snapshot that answers a rejoin is cut off halfway, once in a battle that plays on and once in one that has
    // ended during the cut: the next connection asks again, and what it is told holds.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASnapshotCutOffHalfwayIsAskedForAgainOnTheNextConnection(bool endsDuringTheCut)
    {
        Join(Duel);
        client.Lua("Ends = 0; Events = require('GameLogic/FightLogic/Events')");
        client.Lua("Events.on(Events.Ended, function() Ends = Ends + 1 end)");
        StepFor(100);
        server.CutsSnapshots = 1;
        server.Cut();
        Until(() => Notice is not null);
        if (endsDuringTheCut)
            PlayToEnd();
        Until(() => server.Logins == 3);
        PlayToEnd();

        Until(() => client.Eval<bool>("State.outcome ~= nil"));
        Assert.Equal(Outcome, client.Eval<string>("State.outcome"));
        Until(() => SceneObject.Find("result_panel") is not null);
        Assert.Equal(1, client.Eval<int>("Ends"));
        Until(() => !server.IsConnected);
        Assert.Null(Notice);
    }

    // A server that sends the battle's state by itself when the player logs in again, before its welcome or after it,
    // and answers no ask, as it has sent what the ask is for: the notice goes with that snapshot, and the battle is
    // played on that line to its end.
    [Theory]
    [InlineData("first")]
    [InlineData("last")]
    public void ASnapshotSentUnaskedAtTheLoginRejoinsTheBattleOnThatLine(string when)
    {
        Join(Duel);
        CountEnds();
        StepFor(100);
        server.SwallowsAsks = true;
        server.PushesSnapshot = when;
        server.Cut();
        Until(() => server.Logins == 2);
        Until(() => Notice is null || server.Logins > 2);
        Assert.Equal(2, server.Logins);

        // The rest of the battle, a frame of it every three of the game's.
        int covered = 0;
        for (int i = 0; i < 30 * 40 && server.Report is null; i++)
        {
            if (i % 3 == 0)
                server.Step();
            Pump();
            client.Step();
            if (Notice is not null && SceneObject.Find("result_panel") is null)
                covered++;
        }
        Until(() => client.Eval<bool>("State.outcome ~= nil"));
        Assert.Equal(Outcome, client.Eval<string>("State.outcome"));
        Assert.Equal(0, covered);
        Assert.Equal(2, server.Logins);
        Assert.Equal(1, client.Eval<int>("Ends"));
    }

    // The battle ends during a cut, and the server sends its state and its report by itself when the player logs in
    // again, before the welcome or after it, and answers no ask: the report tells the end, once, on that line.
    [Theory]
    [InlineData("first")]
    [InlineData("last")]
    public void AReportSentUnaskedAtTheLoginEndsTheBattleOnce(string when)
    {
        Join(Duel);
        CountEnds();
        StepFor(100);
        server.SwallowsAsks = true;
        server.PushesSnapshot = when;
        server.Cut();
        Until(() => Notice is not null);
        PlayToEndAway();

        AssertTheResultIsToldOnceAndLeftUncovered(logins: 2);
        Assert.False(server.IsConnected);
    }

    // The battle ends during a cut, and the server tells its report to the rejoin's login before the welcome, and
    // answers no ask: the end is known, and the report tells it as soon as no frame has come for a second, on that line.
    // One of another battle before it tells nothing of this one.
    [Theory]
    [InlineData("own")]
    [InlineData("own, own")]
    [InlineData("another's, own")]
    public void AReportBeforeTheRejoinsWelcomeEndsTheBattleWithoutAsking(string told)
    {
        Join(Duel);
        CountEnds();
        StepFor(100);
        server.SwallowsAsks = true;
        server.Cut();
        Until(() => Notice is not null);
        PlayToEndAway();
        server.SaysBeforeWelcome = () =>
            told.Split(", ").Select(whose => (809, server.ReportBody(whose == "own" ? StrangerServer.FightID : 4712)));
        Until(() => server.Logins == 2);
        client.Run(3f);

        Assert.NotNull(SceneObject.Find("result_panel"));
        AssertTheResultIsToldOnceAndLeftUncovered(logins: 2);
        Assert.False(server.IsConnected);
    }

    // A server that takes every login and answers the heartbeats, but never the ask for the battle under way: for five
    // minutes each line asks three times, five seconds apart, and the next line is made; the player is told so all the
    // while, and Leave leads out from any of it, after which nothing connects.
    [Theory]
    [InlineData("Connected again.\nWaiting for the server to send the battle.")]
    [InlineData("The server has not sent the battle.\nConnecting again to ask for it.")]
    [InlineData("The connection was lost.\nYour army fights on until you are back.")]
    public void AnAskThatIsNeverAnsweredIsAskedAgainOnNewLinesUntilThePlayerLeaves(string leftAt)
    {
        Join(Duel);
        StepFor(100);
        server.SwallowsAsks = true;
        server.Cut();
        Until(() => Notice is not null);
        string? Text() => SceneObject.Find("notice_panel/window/text")?.GetComponent<Text>()!.Content;
        string? Button() => SceneObject.Find("notice_panel/window/button/label")?.GetComponent<Text>()!.Content;
        var shown = new HashSet<string?>();
        int frame = 0;
        void Play()
        {
            if (frame++ % 3 == 0)
                server.Step();
            Pump();
            client.Step();
            shown.Add($"{Notice}, {Button()}");
        }
        while (frame < 30 * 300)
            Play();

        // Each line but the first asks once at its welcome and twice more; the next comes about sixteen seconds later.
        Assert.InRange(server.Logins, 1 + 300 / 18, 1 + 300 / 15);
        Assert.InRange(server.Asks - 1, 3 * (server.Logins - 2), 3 * (server.Logins - 1));
        Assert.Equal(["Reconnecting, Leave", "Waiting for the battle, Leave"], shown);
        if (leftAt.StartsWith("The connection was lost", StringComparison.Ordinal))
            server.Cut();
        while (Text() != leftAt)
            Play();
        client.Click("notice_panel/window/button");
        int logins = server.Logins;
        client.Run(60);
        Pump();

        Assert.NotNull(SceneObject.Find("menu_panel"));
        Assert.Null(Notice);
        Assert.Equal(logins, server.Logins);
        Assert.False(server.IsConnected);
    }

    // Each line has its own three asks, also when its key comes after its welcome, and the line before it has used up
    // its own: the wait for the key is no wait for the snapshot. The line after that is answered, and the battle goes on.
    [Fact]
    public void ALineWhoseKeyComesAfterItsWelcomeAsksAsOftenAsTheLineBefore()
    {
        Join(Duel);
        StepFor(100);
        server.SwallowsAsks = true;
        server.WithholdsKey = true;
        server.Cut();
        Until(() => server.Logins == 2);
        KeyOnceWelcomed();
        Until(() => server.Logins == 3);
        int asks = server.Asks;
        KeyOnceWelcomed();
        Until(() => server.Asks == asks + 3 || server.Logins > 3);
        Assert.Equal((3, asks + 3), (server.Logins, server.Asks));

        server.SwallowsAsks = false;
        KeyOnceWelcomed();
        Until(() => server.Logins == 4 && server.Asks == asks + 4);
        Until(() => Notice is null);
        PlayToEnd();
        Until(() => client.Eval<bool>("State.outcome ~= nil"));
        Assert.Equal(Outcome, client.Eval<string>("State.outcome"));
        Assert.Equal(4, server.Logins);

        // The key comes a second after the welcome has been read.
        void KeyOnceWelcomed()
        {
            Until(() => server.KeysAreDue);
            UntilAllIsReceived();
            client.Run(1);
            server.SendKeys();
        }
    }

    // A snapshot that one line brought unasked is that line's answer alone: the next line, which brings none, waits
    // for its own behind the notice and asks three times, and the line after it, answered, plays the battle to its end.
    [Fact]
    public void ASnapshotThatALineBroughtUnaskedAnswersNoAskOfTheNextLine()
    {
        Join(Duel);
        CountEnds();
        StepFor(100);
        server.SwallowsAsks = true;
        server.PushesSnapshot = "first";
        server.Cut();
        Until(() => server.Logins == 2);
        Until(() => Notice is null || server.Logins > 2);
        StepFor(60);

        server.PushesSnapshot = null;
        int asks = server.Asks;
        server.Cut();
        Until(() => server.Logins == 3 && server.Asks == asks + 1);
        // Three asks five seconds apart, and five seconds more for the last.
        var shown = new HashSet<string?>();
        for (int i = 0; i < 10 * 20 && server.Logins == 3; i++)
        {
            server.Step();
            Pump();
            client.Step(3);
            shown.Add(Notice);
        }
        Assert.Equal((4, asks + 3), (server.Logins, server.Asks));
        Assert.Equal(["Waiting for the battle"], shown);

        server.SwallowsAsks = false;
        Until(() => server.Asks == asks + 4);
        PlayToEnd();
        AssertTheResultIsToldOnceAndLeftUncovered(logins: 4);
    }

    // A line that is welcomed in a running battle and never given its key asks for nothing, and is given up as an
    // unwelcomed line is, every ten seconds, line after line, while the player is told that the game reconnects; Leave
    // leads out of it, after which nothing connects.
    [Fact]
    public void ALineWhoseKeyNeverComesIsGivenUpForTheNextUntilThePlayerLeaves()
    {
        Join(Duel);
        StepFor(100);
        int asks = server.Asks;
        server.WithholdsKey = true;
        server.Cut();
        Until(() => Notice is not null);
        var shown = new HashSet<string?>();
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            if (frame % 3 == 0)
                server.Step();
            Pump();
            client.Step();
            shown.Add(Notice);
        }
        Assert.Equal(["Reconnecting"], shown);
        Assert.InRange(server.Logins, 1 + 60 / 12, 1 + 60 / 10);
        Assert.Equal(asks, server.Asks);

        client.Click("notice_panel/window/button");
        int logins = server.Logins;
        client.Run(60);
        Pump();
        Assert.NotNull(SceneObject.Find("menu_panel"));
        Assert.Equal(logins, server.Logins);
        Assert.False(server.IsConnected);
    }

    // A snapshot of another battle is dropped and the wait goes on; one of an older frame than the client has played,
    // or one that holds nothing but its battle and frame, replaces the scene: the battle plays on to its end, told once.
    [Theory]
    [InlineData("another battle's")]
    [InlineData("older")]
    [InlineData("empty")]
    public void AnOddSnapshotLeavesTheBattleToEndOnceOnItsFrames(string kind)
    {
        client.AllowError("A snapshot of battle 4712 came in battle 4711, and is dropped.");
        Join(Duel);
        CountEnds();
        StepFor(100);
        server.EditsSnapshot = snapshot =>
        {
            if (kind == "another battle's")
                snapshot.fight_id = StrangerServer.FightID + 1;
            else if (kind == "older")
                snapshot.frame_count = 5;
            else
            {
                snapshot.actor_state.Clear();
                snapshot.hand_card.Clear();
                snapshot.fight_event.Clear();
                snapshot.diamond_state.Clear();
                snapshot.player_state.Clear();
                snapshot.run_magic.Clear();
            }
        };
        server.Cut();
        Until(() => server.Asks == 2);
        PlayToEnd();

        AssertTheResultIsToldOnceAndLeftUncovered(logins: 2);
    }

    [Theory]
    [InlineData("searching")]
    [InlineData("loading")]
    [InlineData("battle")]
    [InlineData("rejoining")]
    public void AKickEndsTheSessionForGoodInEveryPhase(string phase)
    {
        server.KicksOn = phase switch
        {
            "searching" => 2001,
            "loading" => 813,
            "rejoining" => 1000,
            _ => 0,
        };
        if (phase is "searching" or "loading")
            Ask(Duel);
        else
        {
            Join(Duel);
            StepFor(50);
            if (phase == "battle")
                server.Kick();
            else
                server.Cut();
        }

        Until(() => Notice == "Playing elsewhere" && SceneObject.Find("menu_panel") is not null);
        int logins = server.Logins;
        client.Run(8);
        Pump();
        Assert.Equal(logins, server.Logins);
        Assert.False(server.IsConnected);
        Assert.Equal("Playing elsewhere", Notice);
    }

    // A second copy of the game logs in on the account once this one's battle is over: after the frames that tell the
    // end have been played, in the read that brings the report and the last frame, or after a rejoin's answer of the
    // battle that ended during a cut. The end is known: the player sees it once, the battle's replay is kept, and
    // nothing connects again, which would only drive the other copy out.
    [Theory]
    [InlineData("after the end")]
    [InlineData("with the report")]
    [InlineData("after the rejoin's report")]
    public void AKickOnceTheBattleIsOverLeavesItsResult(string when)
    {
        server.WithholdsReport = when == "after the end";
        Join(Duel);
        CountEnds();
        if (when == "after the end")
        {
            PlayToEnd();
            Until(() => SceneObject.Find("result_panel") is not null);
            server.Kick();
        }
        else if (when == "with the report")
            for (int i = 0; i < 2000 && server.Report is null; i++)
            {
                server.Step();
                if (server.Report is not null)
                    server.Kick();
                Pump();
                client.Step();
            }
        else
        {
            StepFor(100);
            server.Cut();
            Until(() => Notice is not null);
            server.HoldsAnswers = true;
            PlayToEndAway();
            Until(() => server.Asks == 2);
            server.ReleaseHeld();
            server.Kick();
        }

        AssertTheResultIsToldOnceAndLeftUncovered(logins: when == "after the rejoin's report" ? 2 : 1);
        Assert.False(server.IsConnected);
        Assert.Equal(
            $"{Duel} {StrangerServer.FightID} {server.Seat}",
            client.Eval<string>("Client.Preferences.GetString('last_battle', '')")
        );
    }

    /// <summary>The events, told to the seat alone.</summary>
    private List<SyncEvent> Told(IEnumerable<SyncEvent> events, bool _ = true)
    {
        List<SyncEvent> told = [.. events];
        told.ForEach(e => e.player_id_list.Add(server.Seat));
        return told;
    }

    private static SyncEvent Event(int type, params int[] values) =>
        HostileEvents.Encode(type, [.. values.Cast<object>()]);

    private void Ask(int battleID) => game.Ask(battleID);

    private void Join(int battleID) => game.Join(battleID);

    private void StepFor(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            server.Step();
            Pump();
            client.Step();
        }
    }

    private void PlayToEnd()
    {
        for (int i = 0; i < 2000 && server.Report is null; i++)
        {
            server.Step();
            Pump();
            client.Step();
        }
        Assert.NotNull(server.Report);
    }

    private void Pump() => game.Pump();

    private void UntilAllIsReceived() => game.UntilAllIsReceived();

    private void Until(Func<bool> condition) => game.Until(condition);

    public void Dispose() => game.Dispose();
}
