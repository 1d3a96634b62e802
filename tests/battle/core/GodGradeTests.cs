namespace Lanes.Battle.Tests;

public sealed class GodGradeTests
{
    private const int Me = TestBattle.LeftID;
    private const string Grades = Config.PATH.DIAMOND_CONFIG;

    private static TestSheets Sheets =>
        new TestSheets()
            .Set(Config.PATH.BATTLE_CONFIG, 1, new { InitialGlod = 5000, FirstTurnTime = 100 })
            .Set(
                Grades,
                1,
                new
                {
                    NeedPower = 0,
                    NeedGold = 100,
                    NeedTime = 3,
                }
            )
            .Set(
                Grades,
                2,
                new
                {
                    NeedPower = 0,
                    NeedGold = 200,
                    NeedTime = 3,
                }
            )
            .Set(Config.PATH.BUILDING_CONFIG, 600011, new { HP = new[] { 1000 } })
            .Set(Config.PATH.BUILDING_CONFIG, 600012, new { HP = new[] { 1500 } });

    [Fact]
    public void ARiseTakesItsTimeAndTheNewGodKeepsTheDamage()
    {
        using var game = new TestBattle(Sheets).Ready();
        GodArea area = game.Left.GodArea!;
        int oldGod = area.GodID;
        area.GodActor.Attri!.Set(AttriType.curHp, 400);

        game.Send(Me, eFightEvent.UpgradeDiamond).Send(Me, eFightEvent.UpgradeDiamond).Step(29);
        Assert.Equal(
            (1, 4900, game.Battle.FrameCount + 1),
            (area.DiamondData.Grade, game.Left.MyGold, area.DiamondData.UpgradeFrame)
        );

        game.Step();
        Assert.Equal(
            (2, 900f, 60),
            (area.DiamondData.Grade, area.GodActor.Attri!.Get(AttriType.curHp), game.Left.GetGodHP())
        );
        Assert.Equal(area.GodID, Assert.Single(game.Seen(BattleEventType.UpgradeDiamond))[2]);
        Assert.Null(area.GetActorByID(oldGod));
        Assert.False(game.Step(20).Battle.BattleEnd);
    }

    [Fact]
    public void TheThirdGradeNeedsAHeroAndUpgradesIt()
    {
        using var game = new TestBattle(Sheets).Ready();
        NewDiamondData god = game.Left.GodArea!.DiamondData;
        game.Left.FastUpgrade = true;
        game.Send(Me, eFightEvent.UpgradeDiamond).Send(Me, eFightEvent.UpgradeDiamond);
        Assert.Equal((2, false), (god.Grade, god.IsUpgrading));

        game.Send(Me, eFightEvent.CreateBuilding, Roster.StormKnight, 1).Send(Me, eFightEvent.SellBuilding, 1);
        Assert.Equal((false, 0), (game.Left.HasBuildHero, game.Left.BattlePower));

        game.Send(Me, eFightEvent.CreateBuilding, Roster.StormKnight, 1)
            .Send(Me, eFightEvent.CreateBuilding, Roster.StormKnight, 2);
        game.Send(Me, eFightEvent.UpgradeDiamond).Send(Me, eFightEvent.SellBuilding, 1);
        Assert.Equal((int)ResouceLackType.UpgradeGod, Assert.Single(game.Seen(BattleEventType.ShowLackTips))[0]);

        game.Left.GodArea.FastUpgrade();
        game.Step(40).Send(Me, eFightEvent.SellBuilding, 1);
        Assert.Equal(3, god.Grade);
        Assert.Equal(new Dictionary<int, int> { [1] = Roster.StormKnight + 1 }, game.Lane.GetBuildingIDs(game.Left));
    }

    [Fact]
    public void TheLastGradeTakesNoGold()
    {
        using var game = new TestBattle(Sheets.Set(Grades, 1, new { UpgradeID = 0 })).Ready();
        game.Events.Clear();

        Assert.Empty(game.Send(Me, eFightEvent.UpgradeDiamond).Events);
    }

    // Only a next id of 0 marks the last grade. Any other is paid for and waited for like a rise, which then finds no
    // row and changes nothing, as every other copy of the battle counts it.
    [Theory]
    [InlineData(-1)]
    [InlineData(42)]
    public void ANextGradeWithoutARowIsPaidForAndThenChangesNothing(int upgradeID)
    {
        using var game = new TestBattle(Sheets.Set(Grades, 1, new { UpgradeID = upgradeID })).Ready();
        GodArea area = game.Left.GodArea!;
        int god = area.GodID;

        game.Send(Me, eFightEvent.UpgradeDiamond).Step(30);

        Assert.Equal(
            (4900, 1, 1, god, false),
            (
                game.Left.MyGold,
                area.DiamondData.Grade,
                area.DiamondData.DiamondID,
                area.GodID,
                area.DiamondData.IsUpgrading
            )
        );
        Assert.Single(game.Seen(BattleEventType.StartUpgradeDiamond));
        Assert.Empty(game.Seen(BattleEventType.UpgradeDiamond));
        game.Log.TakeErrors();
    }

    [Fact]
    public void AGodOfAnUnlistedLevelRisesAsLevelOne()
    {
        var veteran = Roster.Deck();
        veteran.king_data!.level = 9;
        using var game = new TestBattle(Sheets, users: [veteran, Roster.Deck()]).Ready();

        game.Send(Me, eFightEvent.UpgradeDiamond).Step(30);

        Assert.Equal(1500f, game.Left.GodArea!.GodActor.Attri!.Get(AttriType.curHp));
        Assert.All(game.Log.TakeErrors(), error => Assert.StartsWith("level error!", error));
    }

    [Fact]
    public void AGodThatFallsWhileRisingRefundsThePrice()
    {
        using var game = new TestBattle(Sheets).Ready();
        GodActor god = game.Send(Me, eFightEvent.UpgradeDiamond).Left.GodArea!.GodActor;

        god.OnActorDeadEvent(god);

        Assert.Equal([5000, (int)eGoldChange.DiamondDestroy], game.Seen(BattleEventType.GoldChange)[^1].Args);
    }

    [Fact]
    public void ATowerStandsBeforeItsGodAndReportsItsLane()
    {
        using var game = new TestBattle();
        GodArea area = game.Right.GodArea!;
        area.InitTowers();
        var snapshot = new MsgDef.SyncBattleState();
        area.GetActorState(snapshot);

        Assert.Equal(
            area.LineMap.GetGridPosition(3, 7),
            Assert.Single(game.Seen(BattleEventType.CreateTower)).Position(3)
        );
        Assert.Equal([2, 21], snapshot.actor_state.Select(actor => actor.player_id));
    }
}
