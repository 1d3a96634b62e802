namespace Lanes.Battle.Tests;

public sealed class VoteTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OneTeammateAgreeingPassesTheVote(bool forDiamonds)
    {
        using var game = Teams(forDiamonds ? new ThreeDiamondBattle() : null);

        game.Send(0, eFightEvent.GiveUp).Send(0, eFightEvent.AgreeGiveUp).Send(11, eFightEvent.AgreeGiveUp);
        Assert.False(game.Battle.BattleEnd);
        game.Send(10, eFightEvent.RefuseGiveUp).Send(20, eFightEvent.AgreeGiveUp);

        int kingID = (game.Battle as ThreeBattle)?.KingLine.KingList[GroupDef.Left].ActorID ?? 0;
        Assert.Equal([(int)GroupDef.Left, kingID], Assert.Single(game.Seen(BattleEventType.BattleEnd)).Args);
        Assert.Equal(((int)GroupDef.Right, forDiamonds), (game.Battle.Winner, game.Battle.IsGiveUp));
        Assert.All(game.Seen(BattleEventType.GiveUpOperate), vote => Assert.Equal([0, 10, 20], vote.Receivers));
    }

    [Fact]
    public void TwoRefusalsOfItsOwnSideFailTheVoteAndLeaveNoTrace()
    {
        using var game = Teams();
        BaseBattle battle = game.Battle;
        Assert.True(battle.OnGiveUp(0));
        Assert.False(battle.OnGiveUp(21) || battle.OnRefuseGiveUp(0));

        Assert.True(battle.OnRefuseGiveUp(10) && battle.OnRefuseGiveUp(20));

        // The last refuser may open the next vote, which the first one's countdown must not cut short.
        game.Step(150);
        Assert.True(battle.OnGiveUp(20));
        game.Step(100);
        Assert.True(battle.OnAgreeGiveUp(0));
    }

    // A refusal from the other side counts for that side alone: one of each leaves the vote running, and the second
    // of the other side ends it as its own side's second would.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RefusalsAreCountedForTheRefusersOwnSide(bool forDiamonds)
    {
        using var game = Teams(forDiamonds ? new ThreeDiamondBattle() : null);
        BaseBattle battle = game.Battle;
        Assert.True(battle.OnGiveUp(0));

        Assert.True(battle.OnRefuseGiveUp(1) && battle.OnRefuseGiveUp(10));
        Assert.False(battle.OnRefuseGiveUp(1) || battle.OnGiveUp(21));
        Assert.Equal([1, 11, 21], game.Seen(BattleEventType.GiveUpOperate)[0].Receivers);

        Assert.True(battle.OnRefuseGiveUp(11));
        Assert.False(battle.OnAgreeGiveUp(20));
        Assert.True(battle.OnGiveUp(21));
    }

    // The wall clock set back by an hour, as at the end of summer time, or by a day: a player may still open a vote
    // once the last one has lapsed, and not only when the clock has caught up again.
    [Theory]
    [InlineData(-3600_000.0)]
    [InlineData(-86400_000.0)]
    public void AVoteMayBeOpenedAgainAfterTheClockWasSetBack(double byMilliseconds)
    {
        using var game = Teams();
        BaseBattle battle = game.Battle;
        Assert.True(battle.OnGiveUp(0));
        game.Step(200);

        Utils.WallClock = () => 1e9 + byMilliseconds + battle.FrameCount * 100.0;

        Assert.True(battle.OnGiveUp(0));
    }

    // The round is judged before the seat, as for a give-up in one lane: an id that names nobody is told so too.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEarlyVoteIsRefusedForItsRoundBeforeItsSeatIsLookedFor(bool forDiamonds)
    {
        using var game = new TestBattle(
            new TestSheets().Const("GiveUpRound", 1),
            battleID: Mode.ThreeLanesID,
            users: Roster.Teams(() => Roster.Deck()),
            readyMade: forDiamonds ? new ThreeDiamondBattle() : null
        ).Ready();

        Assert.False(game.Battle.OnGiveUp(99));

        var tip = Assert.Single(game.Seen(BattleEventType.ShowLackTips));
        Assert.Equal([99], tip.Receivers);
        Assert.Equal((int)ResouceLackType.GiveUpRound, tip[0]);
        Assert.Empty(game.Seen(BattleEventType.StartGiveUp));
    }

    [Theory]
    [InlineData(199, true)]
    [InlineData(200, false)]
    public void AVoteLapsesAfterItsCountdown(int frames, bool isOpen)
    {
        using var game = Teams();

        game.Send(0, eFightEvent.GiveUp).Step(frames);

        Assert.Equal(isOpen, game.Battle.OnAgreeGiveUp(10));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TwoComputersAgreeWithTheirOnlyHuman(bool hasHumanTeammate, bool ends)
    {
        var records = Roster.Teams(() => Roster.Computer());
        records[0].ai_data = null;
        if (hasHumanTeammate)
            records[2].ai_data = null;
        using var game = new TestBattle(
            new TestSheets().Const("GiveUpRound", 0),
            battleID: Mode.ThreeLanesID,
            users: records,
            isAIBattle: true
        ).Ready();

        Assert.False(game.Send(0, eFightEvent.GiveUp).Step(29).Battle.BattleEnd);

        Assert.Equal(ends, game.Step().Battle.BattleEnd);
    }

    private static TestBattle Teams(BaseBattle? readyMade = null) =>
        new TestBattle(
            new TestSheets().Const("GiveUpRound", 0),
            battleID: Mode.ThreeLanesID,
            users: Roster.Teams(() => Roster.Deck()),
            readyMade: readyMade
        ).Ready();
}
