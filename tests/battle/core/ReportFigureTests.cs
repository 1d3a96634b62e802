using BattleManager;

namespace Lanes.Battle.Tests;

/// <summary>The figures of the end report that take more than counting: weighted gold, shares and passive play.</summary>
public sealed class ReportFigureTests
{
    [Theory]
    [InlineData(50, 50)]
    [InlineData(100, 150)]
    [InlineData(600, 1200)]
    public void GoldWeighsByTheFirstBandAboveIt(int gold, int weighted)
    {
        using var game = new TestBattle(
            new TestSheets().Const("MvpGoldNumberConstant1", 100, 500).Const("MvpGoldNumberConstant2", 1, 1.5f, 2)
        );

        Assert.Equal(weighted, MvpCalcUtil.Instance.GetKdaGold(gold));
    }

    [Fact]
    public void EachBuildingTeammatesShareIsCutFromTheShareBeforeIt()
    {
        using var game = new TestBattle(
            new TestSheets().Const("TalentRoundGold", 100).Const("MvpGoldNumberConstant2", 1),
            battleID: Mode.ThreeLanesID,
            users: Roster.Teams(() => Roster.Deck())
        ).StepToRound(1);
        Player helped = game.Battle.GetPlayer(0)!;
        foreach (var (teammate, money) in (ReadOnlySpan<(int, int)>)[(10, 100), (20, 200)])
        {
            helped.AssistBuildPlayerID[teammate] = 1;
            helped.AssistBuildMoney[teammate] = money;
        }

        PlayerStatistics.AddParamABuildBreakGold(game.Battle, helped, 400);

        // 400 × 100 ÷ (100 × 2), then 200 × 200 ÷ (100 × 2).
        Assert.Equal(
            (200, 200),
            (
                game.Battle.GetPlayer(10)!.PlayerStatist.GetBeAssistBreakoutGold(),
                game.Battle.GetPlayer(20)!.PlayerStatist.GetBeAssistBreakoutGold()
            )
        );
    }

    [Fact]
    public void HelpOnSeveralLanesPastWhatAnIntHoldsStaysAtTheMost()
    {
        using var game = new TestBattle();
        PlayerStatistics figures = game.Left.PlayerStatist;
        figures.AddParamABuildBreakGold(lineIndex: 0, int.MaxValue);
        figures.AddParamABuildBreakGold(lineIndex: 2, 1);
        figures.AddParamAMagicBreakGold(lineIndex: 0, int.MaxValue);
        figures.AddParamAMagicBreakGold(lineIndex: 2, int.MaxValue);

        Assert.Equal(int.MaxValue, figures.GetBeAssistBreakoutGold());
    }

    [Fact]
    public void APlayerWhoHoldsItsGoldTooLongIsPassive()
    {
        using var game = new TestBattle(
            new TestSheets()
                .Const("NegativeRound", 10)
                .Const("AlwaysNegative", 2)
                .Const("NegativeRoundPercent", 100)
                .Const("NegativeGoldPercent", 0)
        );

        // The steps that start rounds 2, 3 and 4 find the gold held for 1, 2 and 3 rounds.
        game.StepToRound(3);
        Assert.False(game.Left.NegativeCheck.IsNegative());
        game.StepToRound(4);
        Assert.True(game.Left.NegativeCheck.IsNegative());
    }
}
