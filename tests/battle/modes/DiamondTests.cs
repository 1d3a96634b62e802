/*
 * Checks how diamonds take damage, rise in grade and decide a battle. Duel builds a ready
 * two-player battle, with changed sheets where a test needs them, and Diamond fetches one side's
 * diamond on the centre map. Tests change a diamond directly through AddHP and onHitDiamond, or
 * send player 10's orders and step until they take effect. The results are read from the diamond,
 * from the owner's gold and from the events seen.
 */
namespace Lanes.Battle.Tests;

public sealed class DiamondTests
{
    private const int DiamondDuel = 9;
    /// <summary>
    /// Must match the footman's God_Damage at level 1 in the sheets, as the expected health and
    /// streak totals are reckoned from it.
    /// </summary>
    private const int FootmanDamage = 50;

    [Fact]
    public void ACreatureThatBreaksOutLeavesTheFieldAndThenHitsTheDiamond()
    {
        using var game = Duel();
        Actor runner = game.Spawn(game.Left, Roster.Footman, x: 20f);

        game.StepUntil(() => runner.Dead);
        // The unit dies on leaving the lane and its hit follows within the next three steps, so no
        // hit may be seen yet.
        Assert.Empty(game.Seen(BattleEventType.DiamondHit));
        game.Step(3);

        Assert.Equal(
            [(int)MapType.CenterMap, (int)GroupDef.Right, runner.ActorID, 9000 - FootmanDamage, FootmanDamage],
            Assert.Single(game.Seen(BattleEventType.DiamondHit)).Args
        );
        Assert.All(game.Lane.LineMap.Grids, cell => Assert.Equal(0, cell.HoldingCount));
    }

    [Theory]
    [InlineData(Roster.Footman, new[] { 100, 150 }, FootmanDamage * 3)]
    [InlineData(Roster.Footman, new[] { 100, 151 }, FootmanDamage * 2)]
    [InlineData(Roster.Footman, new[] { 100, 101, 102, 103, 104 }, FootmanDamage * 11)]
    [InlineData(Roster.Footman, new[] { 40 }, FootmanDamage)]
    [InlineData(Roster.Wolf, new[] { 100, 101 }, 15 * 2)]
    public void HitsInAStreakCountSeveralTimes(int unit, int[] frames, int damage)
    {
        using var game = Duel();
        Actor hitter = game.Spawn(game.Left, unit);

        Array.ForEach(frames, frame => Diamond(game, GroupDef.Right).onHitDiamond(hitter, frame));

        // A hit up to 50 frames after the last continues the streak: frames 100 and 150 count 1 +
        // 2 = 3 times, while 151 starts anew and gives 1 + 1 = 2. Frame 40 counts once, so the
        // battle's start is not taken for an earlier hit.
        Assert.Equal((9000 - damage, damage), (Diamond(game, GroupDef.Right).HP, game.Left.CrystalDamage));
    }

    [Fact]
    public void ALevelWithoutDamageIsLoggedAndHarmless()
    {
        // With one entry in God_Damage, a unit of level 2 has no damage of its own to look up.
        using var game = Duel(new TestSheets().Set("building_cfg", Roster.Footman, new { God_Damage = new[] { 50 } }));

        Diamond(game, GroupDef.Right).onHitDiamond(game.Spawn(game.Left, Roster.Footman, level: 2), 100);

        Assert.Equal(9000, Diamond(game, GroupDef.Right).HP);
        Assert.Single(game.Log.TakeErrors());
    }

    // A hit only stops at 0: a row whose damage is below 0 mends the diamond past its maximum, as every other copy of
    // the battle counts it. Only a direct change of hit points keeps within the maximum.
    [Fact]
    public void AHitWithDamageBelow0MendsPastTheMaximum()
    {
        using var game = Duel(new TestSheets().Set("building_cfg", Roster.Footman, new { God_Damage = new[] { -50 } }));
        DiamondData diamond = Diamond(game, GroupDef.Right);

        diamond.onHitDiamond(game.Spawn(game.Left, Roster.Footman), 100);
        Assert.Equal((9050, 9000), (diamond.HP, diamond.MaxHP));
        Assert.Equal(9050, Assert.Single(game.Seen(BattleEventType.DiamondHit))[3]);

        diamond.AddHP(-10);
        // AddHP clamps its result: 9050 - 10 would be 9040, which is cut to the maximum of 9000.
        Assert.Equal(9000, diamond.HP);
    }

    [Fact]
    public void AnUpgradeUnderWayDoesNotHoldUpAnotherAndEachIsPaidKeepsTheDamageAndRisesAGrade()
    {
        using var game = Duel(
            new TestSheets().Set("battle_cfg", DiamondDuel, new { FirstTurnTime = 100, InitialGlod = 1000 })
        );
        DiamondData diamond = Diamond(game, GroupDef.Left);
        diamond.AddHP(-500);
        game.Left.ChangePower(600);

        game.Send(10, eFightEvent.UpgradeDiamond)
            .Send(10, eFightEvent.UpgradeDiamond)
            .Send(10, eFightEvent.CreateBuilding, Roster.StormKnight, 1);
        // Each order costs 150, so 1000 falls to 700, and the hero refused at grade 1 costs
        // nothing. The grade stays at 1 until the wait is over.
        Assert.Equal((700, 1, true), (game.Left.MyGold, diamond.Grade, diamond.IsUpgrading));
        game.Step(150);
        // Both rises finish within the same 150 steps. The 500 health lost earlier stays lost:
        // 13000 - 500 = 12500.
        Assert.Equal((700, 3, 12500, 13000), (game.Left.MyGold, diamond.Grade, diamond.HP, diamond.MaxHP));
        Assert.False(diamond.IsUpgrading);

        // The last grade has no next one, which refuses without a word.
        game.Send(10, eFightEvent.UpgradeDiamond).Step(200);
        Assert.Equal((700, 3), (game.Left.MyGold, diamond.Grade));
        Assert.Empty(game.Seen(BattleEventType.ShowLackTips));

        // The hero that grade 1 refused is placed now, and past grade 2 it must stay.
        game.Send(10, eFightEvent.CreateBuilding, Roster.StormKnight, 1).Send(10, eFightEvent.SellBuilding, 1);
        // A single event in the whole battle shows that the first order for the hero placed
        // nothing.
        Assert.Equal(Roster.StormKnight, Assert.Single(game.Seen(BattleEventType.CreateBuilding))[1]);
        Assert.Empty(game.Seen(BattleEventType.SellBuilding));
        Assert.Equal(NewDiamondData.ScienceCoinsAt(3), game.Left.GetScienceLimit());
    }

    [Fact]
    public void TheRiseToGrade3UpgradesTheSidesHeroAtItsOwnersExpense()
    {
        using var game = Duel(
            new TestSheets().Set("battle_cfg", DiamondDuel, new { FirstTurnTime = 100, InitialGlod = 5000 })
        );
        DiamondData diamond = Diamond(game, GroupDef.Left);
        game.Left.ChangePower(5000);
        game.Send(10, eFightEvent.UpgradeDiamond).Step(151);
        game.Send(10, eFightEvent.CreateBuilding, Roster.StormKnight, 1);
        Assert.Equal(Roster.StormKnight, game.Lane.BuildList[GroupDef.Left][1].DataID);
        // Read after the hero is placed, so that its first price stays out of the sum below.
        int gold = game.Left.MyGold;

        game.Send(10, eFightEvent.UpgradeDiamond).Step(201);

        Assert.Equal(3, diamond.Grade);
        Assert.Equal(Roster.StormKnight + 1, game.Lane.BuildList[GroupDef.Left][1].DataID);
        int heroPrice = BuildingConfig.Instance.Require(Roster.StormKnight + 1).GoldCost;
        // The price of a rise stands in the row of the grade being left, here row 2. The hero's
        // own step up is charged at the full GoldCost of its next id.
        Assert.Equal(gold - DiamondConfig.Instance.Require(2).NeedGold - heroPrice, game.Left.MyGold);
    }

    // Only a next id of 0 marks the last grade. Any other is paid for and waited for like a rise, which then finds no
    // row and changes nothing, as every other copy of the battle counts it.
    [Theory]
    [InlineData(-1)]
    [InlineData(42)]
    public void ANextGradeWithoutARowIsPaidForAndThenChangesNothing(int upgradeID)
    {
        using var game = Duel(
            new TestSheets()
                .Set("battle_cfg", DiamondDuel, new { FirstTurnTime = 100, InitialGlod = 1000 })
                .Set("diamond_cfg", 1, new { UpgradeID = upgradeID })
        );
        DiamondData diamond = Diamond(game, GroupDef.Left);
        diamond.AddHP(-500);
        game.Left.ChangePower(600);

        game.Send(10, eFightEvent.UpgradeDiamond);
        Assert.Equal((850, true), (game.Left.MyGold, diamond.IsUpgrading));
        game.Step(150);

        // The 150 paid is not given back, and the diamond keeps both its row and its 500 damage.
        Assert.Equal(
            (850, 1, 1, 8500, 9000, false),
            (game.Left.MyGold, diamond.Grade, diamond.DiamondID, diamond.HP, diamond.MaxHP, diamond.IsUpgrading)
        );
        Assert.Empty(game.Seen(BattleEventType.ShowLackTips));
    }

    [Theory]
    [InlineData(false, GroupDef.Right)]
    [InlineData(true, GroupDef.MaxCount)]
    public void ADestroyedDiamondLoses(bool both, GroupDef loser)
    {
        using var game = Duel();
        Diamond(game, GroupDef.Right).AddHP(-9000);
        Diamond(game, GroupDef.Left).AddHP(both ? -9000 : -8999);

        // The first argument names the loser, not the winner; MaxCount stands for both sides
        // falling together. Taking 8999 leaves the left diamond 1 health, which is enough to
        // stand.
        Assert.Equal([(int)loser, 0], Assert.Single(game.Step(2).Seen(BattleEventType.BattleEnd)).Args);
    }

    [Fact]
    public void GivingUpNamesNoGod()
    {
        // A GiveUpRound of 0 lets the order through at the very start of the battle.
        using var game = Duel(new TestSheets().Const("GiveUpRound", 0));

        Assert.Equal(
            [(int)GroupDef.Left, 0],
            Assert.Single(game.Send(10, eFightEvent.GiveUp).Seen(BattleEventType.BattleEnd)).Args
        );
    }

    [Fact]
    public void OnThreeLanesHitsMoveOnToAStandingDiamondAndTheCountDecides()
    {
        var battle = new ThreeDiamondBattle();
        using var game = new TestBattle(
            battleID: DiamondDuel,
            users: Roster.Teams(() => Roster.Deck()),
            readyMade: battle
        ).Ready();
        // The centre diamond is already down when the footman runs at it, so its 50 damage lands
        // on the upper lane's diamond and leaves 8950.
        Diamond(game, GroupDef.Right).AddHP(-9000);
        game.Spawn(game.Left, Roster.Footman, x: 20f);

        game.StepUntil(() => battle.BattleEnd);

        Assert.Equal(9000 - FootmanDamage, battle.GetDiamondData(GroupDef.Right, MapType.UpMap).HP);
        // One lost diamond does not end the battle at once. At the end right has 2 standing
        // against left's untouched 3, and left wins.
        Assert.Equal(((int)GroupDef.Left, 2), (battle.Winner, battle.GetLeftDiamon(GroupDef.Right)));
    }

    [Fact]
    public void DamageToDiamondsPastAnIntsTopIsCountedAsItsTop()
    {
        using var game = Duel(
            new TestSheets().Set(
                Config.PATH.BUILDING_CONFIG,
                Roster.Footman,
                new { God_Damage = new[] { 2_000_000_000 } }
            )
        );
        Actor hitter = game.Spawn(game.Left, Roster.Footman);

        // Frames 900 apart form no streak, so each hit counts once. Two hits of 2,000,000,000
        // would sum to 4,000,000,000, beyond the int limit of 2,147,483,647, and the total stops
        // there instead of wrapping below 0.
        foreach (int frame in (int[])[100, 1000])
            Diamond(game, GroupDef.Right).onHitDiamond(hitter, frame);

        Assert.Equal(int.MaxValue, game.Left.CrystalDamage);
    }

    private static TestBattle Duel(TestSheets? sheets = null) => new TestBattle(sheets, battleID: DiamondDuel).Ready();

    /// <summary>
    /// The cast needs a battle of the diamond kind, which the three-lane battle also is; there this
    /// reaches the centre diamond alone.
    /// </summary>
    private static DiamondData Diamond(TestBattle game, GroupDef side) =>
        ((DiamondBattle)game.Battle).GetDiamondData(side, MapType.CenterMap);
}
