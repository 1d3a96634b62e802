using BattleManager;
using MsgDef;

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

    // Kills and breakouts that between them pay more than an int holds: the report's sums of their gold stay at the top,
    // as the gold gained does, and so does the weighted gold of a burst of breakouts, booked when the next burst begins.
    [Fact]
    public void KillAndBreakoutGoldPastWhatAnIntHoldsStaysAtTheTopOfTheReport()
    {
        const int haul = 2_000_000_000;
        using var game = new TestBattle(
            new TestSheets().Set(
                Config.PATH.BUILDING_CONFIG,
                Roster.Footman,
                new { KilledGold = haul, BreakGold = haul }
            )
        ).Ready();
        for (int kill = 0; kill < 2; kill++)
            game.Battle.OnActorKilledReward(
                game.Spawn(game.Left, Roster.Footman),
                game.Spawn(game.Right, Roster.Footman),
                rate: 1f
            );
        // Two breakouts in one burst, and one more after it has closed.
        game.Battle.onActorBreakout(game.Spawn(game.Left, Roster.Footman));
        game.Battle.onActorBreakout(game.Spawn(game.Left, Roster.Footman));
        game.Battle.onActorBreakout(game.Step(51).Spawn(game.Left, Roster.Footman));

        var report = new EndFight();
        game.Battle.GetEndMsg(report);
        FightSumData summary = report.FightSumDataList.Single(sum => sum.player_id == TestBattle.LeftID);
        FightStatData statistics = report.FightDataList.Single(stat => stat.player_id == TestBattle.LeftID);
        Assert.Equal(
            (int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue),
            (
                summary.kill_gold,
                summary.breakout_gold,
                statistics.fight_stat!.all_gold,
                game.Left.PlayerStatist.BreakGold,
                game.Right.PlayerStatist.BeBreakedGold
            )
        );
    }

    // Each of the gold figures by which the most valuable player is chosen, fed past what an int holds.
    [Fact]
    public void TheMostValuablePlayersGoldFiguresPastWhatAnIntHoldsStayAtTheTop()
    {
        using var game = new TestBattle(
            new TestSheets()
                .Const("MvpGoldNumberConstant2", 1)
                .Set(Config.PATH.BUILDING_CONFIG, Roster.Footman, new { GoldCost = int.MaxValue })
        );
        PlayerStatistics figures = game.Left.PlayerStatist;
        for (int twice = 0; twice < 2; twice++)
        {
            figures.AddBreakGold(int.MaxValue);
            figures.AddBeBreakedGold(int.MaxValue);
            figures.AddBeAssistedBuildGold(int.MaxValue);
            figures.AddEnemyBeAssistedBuildGold(int.MaxValue);
            figures.AddBeAssistedMagicGold(int.MaxValue);
            figures.AddEnemyBeAssistedMagicGold(int.MaxValue);
            figures.AddBeAssistGold(Roster.Footman);
            PlayerStatistics.AddEnemyBeAssistGold(game.Right, Roster.Footman);
            figures.AddParamABuildBreakGold(lineIndex: 0, int.MaxValue);
        }

        Assert.Equal(
            [
                int.MaxValue,
                int.MaxValue,
                int.MaxValue,
                int.MaxValue,
                int.MaxValue,
                int.MaxValue,
                int.MaxValue,
                int.MaxValue,
            ],
            (int[])
                [
                    figures.BreakGold,
                    figures.BeBreakedGold,
                    figures.BeAssistedBuildGold,
                    figures.EnemyBeAssistedBuildGold,
                    figures.BeAssistedMagicGold,
                    figures.EnemyBeAssistedMagicGold,
                    figures.BeAssistGold,
                    figures.EnemyBeAssistGold,
                ]
        );
        Assert.Equal(int.MaxValue, figures.GetBeAssistBreakoutGold());
    }

    // A player who spends every coin of a great fortune played, whatever the fortune: a hundred times what it spent is
    // more than an int holds from about 21 million gold on.
    [Theory]
    [InlineData(1_000)]
    [InlineData(30_000_000)]
    [InlineData(int.MaxValue)]
    public void APlayerWhoSpendsAllItsGoldIsNotPassiveHoweverMuchItWas(int fortune)
    {
        using var game = new TestBattle(
            new TestSheets()
                .Const("NegativeRound", 10)
                .Const("AlwaysNegative", 100)
                .Const("NegativeRoundPercent", 100)
                .Const("NegativeGoldPercent", 40)
        ).Ready();
        game.Left.ChangeMyGold(fortune, eGoldChange.Salary);
        game.Left.ChangeMyGold(-game.Left.MyGold, eGoldChange.BuildBuilding);
        game.StepToRound(2);

        Assert.False(game.Left.NegativeCheck.IsNegative());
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
