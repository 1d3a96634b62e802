namespace Lanes.Battle.Tests;

/// <summary>
/// The team play of a three-lane AI, read from its rules: when it counts a round as held, what it draws to send
/// soldiers, to ask for them and to choose a lane for its magic, and how long its teammates wait for its answer. The
/// draws are part of the rules, so each case shows the upper bound of every draw it made, in order.
/// </summary>
public sealed class TeamAIDrawTests : IDisposable
{
    private const int HoldRounds = 2;
    private const int SendRate = 30;
    private const int AskRate = 40;

    private readonly TestBattle _game = new TestBattle(
        new TestSheets()
            .Const("ThreeAIAssistSoldierRound", HoldRounds)
            .Const("3v3AIyuanzhuRate", SendRate)
            .Const("3v4AIjiebingRate", AskRate)
            .Const("AssistStartRound", 0)
            .Const("AssistCDRound", 0),
        seed: 1,
        battleID: Mode.ThreeLanesID,
        users: Roster.Teams(() => Roster.Computer()),
        isAIBattle: true
    ).Ready();

    private readonly ScriptedDice _dice = new();

    public void Dispose() => _game.Dispose();

    /// <summary>The centre lane's left AI; its teammates are 0 and 20.</summary>
    private ThreePlayer AI => (ThreePlayer)_game.Left;

    private ThreeAIAtkMoudle Module => (ThreeAIAtkMoudle)AI.AIAtkModule!;

    private KingLine Kings => ((ThreeBattle)_game.Battle).KingLine;

    // Round numbers given to the round-start count, with a breakthrough before the last; then the soldier draw.
    public static TheoryData<string, int[], bool, int[], int[]> HoldCases =>
        new()
        {
            // The first round start is the count's start value, so only the second counts.
            { "one counted round start", [1, 2], false, [], [] },
            { "two counted round starts", [1, 2, 3], false, [SendRate], [100, 999, 999] },
            { "the same round twice", [1, 2, 2], false, [SendRate], [] },
            { "a breakthrough before the last", [1, 2, 3], true, [SendRate], [] },
            { "a draw above the rate", [1, 2, 3], false, [SendRate + 1], [100] },
        };

    [Theory]
    [MemberData(nameof(HoldCases))]
    public void TheAISendsSoldiersOnlyAfterHoldingItsLaneAndOnADrawWithinTheRate(
        string label,
        int[] rounds,
        bool breakBeforeLast,
        int[] draws,
        int[] expectedBounds
    )
    {
        BuildOwn(AI, 1);
        _game.Events.Clear();

        Roll(
            draws,
            () =>
            {
                for (int i = 0; i < rounds.Length; i++)
                {
                    if (breakBeforeLast && i == rounds.Length - 1)
                        Module.BreakoutEvent();
                    Module.NewRoundEvent(rounds[i]);
                }
                Module.SendSoldierAssist();
            }
        );

        Assert.True(expectedBounds.SequenceEqual(_dice.Bounds), label);
        var sent = _game.Seen(BattleEventType.SyncAssistSoilder);
        if (expectedBounds.Length == 3)
            Assert.Equal([AI.ID, 1, CommonDef.KingLinePlayerFlag + 1], Assert.Single(sent).Args.Cast<int>());
        else
            Assert.Empty(sent);
    }

    // The teammate is drawn first whether or not a guard slot is free; with all six slots taken it is the drawn one.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 20)]
    [InlineData(998, 0)]
    public void WithTheGuardSlotsFullTheSoldiersGoToTheDrawnTeammate(int teammateDraw, int expectedTarget)
    {
        BuildOwn(AI, 1);
        for (int slot = 1; slot <= 6; slot++)
            Assert.True(Kings.TryAddGuard(AI, 1));
        Assert.Equal(0, Kings.GetEmptyPos(AI.MyGroup));
        Module.NewRoundEvent(2);
        Module.NewRoundEvent(3);
        _game.Events.Clear();

        Roll([1, teammateDraw, 0], Module.SendSoldierAssist);

        Assert.Equal([100, 999, 999], _dice.Bounds);
        Assert.Equal(
            [AI.ID, 1, expectedTarget],
            Assert.Single(_game.Seen(BattleEventType.SyncAssistSoilder)).Args.Cast<int>()
        );
    }

    // Asking draws the rate, then the teammate, then one of that teammate's buildings; the request goes to it alone.
    [Theory]
    [InlineData(AskRate, 20, true)]
    [InlineData(AskRate + 1, 0, false)]
    public void ABrokenLaneAsksADrawnTeammateForOneOfItsBuildingsOnADrawWithinTheRate(
        int rateDraw,
        int asked,
        bool expectAsk
    )
    {
        BuildOwn((ThreePlayer)_game.Battle.GetPlayer(0)!, 2);
        var teammate = (ThreePlayer)_game.Battle.GetPlayer(20)!;
        BuildOwn(teammate, 1);
        BuildOwn(teammate, 2);
        _game.Events.Clear();

        Roll([rateDraw, 1, 1], Module.AskAssist);

        if (!expectAsk)
        {
            Assert.Equal([100], _dice.Bounds);
            Assert.Empty(_game.Seen(BattleEventType.AssistApply));
            return;
        }
        Assert.Equal([100, 999, 999], _dice.Bounds);
        int[] places = [.. teammate.Line.BuildList[teammate.MyGroup].Keys];
        SeenEvent request = Assert.Single(_game.Seen(BattleEventType.AssistApply));
        Assert.Equal([asked], request.Receivers);
        Assert.Equal(places[1 % places.Length], teammate.AskAssistList[AI.ID]);
    }

    // Own lane below the trigger rate; else another lane below the friend rate, drawn among the two; else none.
    [Theory]
    [InlineData(50, 0, new[] { 49 }, new[] { 100 }, "own")]
    [InlineData(50, 100, new[] { 50, 99, 1 }, new[] { 100, 100, 2 }, "other")]
    [InlineData(0, 50, new[] { 0, 50 }, new[] { 100, 100 }, "none")]
    public void TheMagicLaneIsTheOwnOneOrADrawnOtherOne(
        int triggerRate,
        int friendRate,
        int[] draws,
        int[] expectedBounds,
        string expected
    )
    {
        var config = new DataAIMagic { TriggerRate = triggerRate, FriendTriggerRate = friendRate };
        NormalLine? lane = null;

        Roll(draws, () => lane = Module.GetMagicReleaseLine(config));

        Assert.Equal(expectedBounds, _dice.Bounds);
        var others = _game.Battle.GetAllNormalLines().Where(other => other != AI.Line).ToList();
        Assert.Equal(
            expected switch
            {
                "own" => AI.Line,
                "other" => others[draws[^1]],
                _ => null,
            },
            lane
        );
    }

    // A request waits for the next half-second check, which sets a 3 s answer; a second one coming in meanwhile is
    // answered with it, and both are agreed to.
    [Fact]
    public void TheAIAgreesToEveryRequestAboutThreeSecondsLaterAndAnswersThoseWaitingTogether()
    {
        var first = (ThreePlayer)_game.Battle.GetPlayer(0)!;
        var second = (ThreePlayer)_game.Battle.GetPlayer(20)!;
        BuildOwn(AI, 1);
        BuildOwn(AI, 2);
        _game.StepToRound(1);
        _game.Events.Clear();
        int asked = _game.Battle.FrameCount;

        first.onAskAssist(1, AI.ID);
        _game.Step(10);
        second.onAskAssist(2, AI.ID);
        _game.StepUntil(() => _game.Seen(BattleEventType.DealAssistEvent).Count > 0, 60);

        var answers = _game.Seen(BattleEventType.DealAssistEvent);
        Assert.Equal(
            [
                [2, AI.ID, first.ID, 1, 1],
                [2, AI.ID, second.ID, 1, 2],
            ],
            answers.Select(answer => answer.Args.Cast<int>().ToArray())
        );
        Assert.All(answers, answer => Assert.InRange(answer.Frame - asked, 31, 35));
        Assert.Empty(AI.AskAssistList);
    }

    // Seeded battles with humans in random seats who ask the AIs for soldiers at random: each AI's answers follow
    // from its half-second check and its 3 s answer timer alone, frame for frame and request for request.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void SeededRequestsAreAnsweredAtTheFramesOfTheAnswerTimer(int seed)
    {
        var random = new Random(seed);
        var records = Roster.Teams(() => Roster.Computer());
        int[] seats = [0, 1, 10, 11, 20, 21];
        int[] humans = [.. seats.Where(_ => random.Next(3) == 0)];
        foreach (int human in humans)
            records[Array.IndexOf(seats, human)].ai_data = null;
        using var game = new TestBattle(
            new TestSheets().Const("AssistStartRound", 0).Const("AssistCDRound", 0),
            seed: seed,
            battleID: Mode.ThreeLanesID,
            users: records,
            isAIBattle: true
        );
        ThreePlayer[] ais = [.. seats.Except(humans).Select(id => (ThreePlayer)game.Battle.GetPlayer(id)!)];
        var pending = ais.ToDictionary(ai => ai, _ => -1);
        var expected = new List<string>();
        var seen = new List<string>();

        while (!game.Battle.BattleEnd && game.Battle.CurrentRound < 12)
        {
            if (!game.Battle.IsPrepareTime() && humans.Length > 0 && random.Next(0, 8) == 0)
            {
                int asker = humans[random.Next(humans.Length)];
                int asked = seats[random.Next(seats.Length)];
                game.Send(asker, eFightEvent.AskAssist, random.Next(1, 4), asked);
            }
            // The requests that the check and the answer of the coming step find.
            var waiting = ais.ToDictionary(ai => ai, ai => ai.AskAssistList.ToList());
            game.Events.Clear();
            game.Step();
            // The round timer is older than the AIs' ones: a round that starts in the step is seen by their checks.
            bool checks = !game.Battle.IsPrepareTime() && game.Battle.CurrentRound > 0;
            int frame = game.Battle.FrameCount;
            foreach (ThreePlayer ai in ais)
            {
                // The half-second check was made before the answer timer, so it runs first in a frame of both.
                if (frame % 5 == 0 && checks && waiting[ai].Count > 0 && pending[ai] < 0)
                    pending[ai] = frame + 30;
                else if (pending[ai] == frame)
                {
                    expected.AddRange(waiting[ai].Select(ask => $"{frame}: {ai.ID} answers {ask.Key} for {ask.Value}"));
                    pending[ai] = -1;
                }
            }
            seen.AddRange(
                game.Events.Where(e => e.Type == BattleEventType.DealAssistEvent && e[0] == 2)
                    .Where(e => ais.Any(ai => ai.ID == e[1]))
                    .Select(e => $"{e.Frame}: {e[1]} answers {e[2]} for {e[4]}")
            );
        }

        Assert.NotEmpty(seen);
        Assert.Equal(expected, seen);
    }

    private void BuildOwn(ThreePlayer player, int place)
    {
        player.ChangeMyGold(100_000, eGoldChange.Guide);
        Assert.True(player.Line.TrueAddBuild(player, player, place, player.BuildCard.Values.First(card => card > 0)));
    }

    private void Roll(int[] draws, Action act)
    {
        _dice.Script.Clear();
        draws.ToList().ForEach(_dice.Script.Enqueue);
        CommonDef.Random = _dice;
        try
        {
            act();
        }
        finally
        {
            CommonDef.Seed(1);
        }
    }

    /// <summary>Rolls the scripted numbers, then the lowest, and remembers the upper bound of each roll.</summary>
    private sealed class ScriptedDice : Random
    {
        public Queue<int> Script { get; } = new();

        public List<int> Bounds { get; } = [];

        public override int Next(int minValue, int maxValue)
        {
            Bounds.Add(maxValue);
            return Script.TryDequeue(out int value) ? value : minValue;
        }
    }
}
