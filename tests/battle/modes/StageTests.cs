/*
 * Checks the stage 401 and the training course 801 by overriding a few columns of their
 * configuration rows, building a TestBattle from them and stepping it to the moment of interest.
 * The tests then read the players, the lane's buildings and the recorded events. Those about win
 * and loss kinds go through Passive, which takes away the enemy's own activity so that only the
 * test brings a condition about. Configuration must be complete before the battle is constructed,
 * while gold, power and units are changed on the running battle.
 */
using static BattleManager.ePveWinType;

namespace Lanes.Battle.Tests;

public sealed class StageTests
{
    /// <summary>
    /// The two ids serve both as battleID and as row keys, and the stage's id is also the key of
    /// its row in the strategy sheet.
    /// </summary>
    private const int Stage = 401;
    private const int Course = 801;
    private const string Stages = "pve_battle_strategy";
    private const string Courses = "Training_Course";
    private const string Strategies = "pve_battle_ai_strategy";

    /// <summary>
    /// Leaves out KillTower, which serves below as a kind that is not reached, and BeBreakOutNum,
    /// which holds without anything being done. The kinds from SelfBreakRoundWin on are tried only
    /// in the course.
    /// </summary>
    public static IEnumerable<object[]> Conditions =>
        from battleID in (int[])[Stage, Course]
        from achiever in (GroupDef[])[GroupDef.Left, GroupDef.Right]
        from kind in Enum.GetValues<ePveWinType>()
        where kind is not (KillTower or BeBreakOutNum) && (battleID == Course || kind < SelfBreakRoundWin)
        select new object[] { battleID, achiever, kind };

    /// <summary>The enemy is kept passive, so the battle runs on until the test brings the condition about.</summary>
    [Theory]
    [MemberData(nameof(Conditions))]
    public void EachKindEndsTheBattleForWhoeverAchievesIt(int battleID, GroupDef achiever, ePveWinType kind)
    {
        // Each value must be out of reach at first, since the battle has to be still running 20
        // steps into round 1.
        int arg = kind switch
        {
            GetGold or GetPower => 5000,
            HoldSecond => 30,
            EnemySpareGoldL => 10,
            _ => 2,
        };
        // The user's condition is the win kind. The enemy's goes second in the loss list, behind
        // KillTower, so the case also shows that later entries of the list are looked at.
        using var game =
            achiever == GroupDef.Left
                ? Passive(battleID, kind, [], arg)
                : Passive(battleID, KillTower, [KillTower, kind], arg);
        Player own = game.Lane.GetGroupPlayer(achiever);
        Assert.False(game.StepToRound(1).Step(20).Battle.BattleEnd);

        // Kinds without a branch here or a loop below, such as HoldRound and HoldSecond, need only
        // time to pass.
        if (kind == KillDiamond)
            own.Opponent.GodArea!.GodActor.ActorDead();
        else if (kind == GetGold)
            own.ChangeMyGold(arg - own.MyGold, eGoldChange.Guide);
        else if (kind == GetPower)
            own.ChangePower(arg);
        else if (kind == EnemySpareGoldL)
            Impoverish(own.Opponent);
        // The type pattern covers both kinds, so the count limits either of them. Two units start
        // at x 20 for the left side or -20 for the right and have to break through by themselves.
        for (int i = 0; i < arg && kind is BreakOutNum or SelfBreakRoundWin; i++)
            game.Spawn(own, Roster.Footman, x: achiever == GroupDef.Left ? 20f : -20f);
        // Reports two kills directly, so no fight has to be won.
        for (int i = 0; i < arg && kind == KillUnit; i++)
            game.Battle.OnActorKilledReward(game.Spawn(own, Roster.Ogre), game.Spawn(own.Opponent, Roster.Wolf), 1f);
        game.StepUntil(() => game.Battle.BattleEnd);

        Assert.Equal([(int)own.EnemyGroup, 0], Assert.Single(game.Seen(BattleEventType.BattleEnd)).Args);
        // With argument 2, holding a round or breaking through by then ends in round 2, while
        // EnemyBreakRoundLose must outlast round 2 and so ends in round 3.
        Assert.Equal(
            kind switch
            {
                HoldRound or SelfBreakRoundWin => 2,
                EnemyBreakRoundLose => 3,
                _ => 1,
            },
            game.Battle.CurrentRound
        );
    }

    /// <summary>
    /// BeBreakOutNum with argument 1 holds from the start: as the win alone it beats the right
    /// side, but listed as a loss too it beats the left. In the last row no listed kind comes true
    /// in a stage, and the end names MaxCount instead of a side.
    /// </summary>
    [Theory]
    [InlineData(Stage, BeBreakOutNum, new ePveWinType[0], GroupDef.Right)]
    [InlineData(Stage, BeBreakOutNum, new[] { BeBreakOutNum }, GroupDef.Left)]
    [InlineData(Course, BeBreakOutNum, new ePveWinType[0], GroupDef.Right)]
    [InlineData(Course, KillTower, new[] { BeBreakOutNum }, GroupDef.Left)]
    [InlineData(Stage, KillTower, new[] { SelfBreakRoundWin, EnemyBreakRoundLose }, GroupDef.MaxCount)]
    public void ALossComesBeforeAWinAndWithNeitherTheRoundsRunOut(
        int battleID,
        ePveWinType win,
        ePveWinType[] losses,
        GroupDef loser
    )
    {
        using var game = Passive(battleID, win, losses, arg: 1);

        game.StepUntil(() => game.Battle.BattleEnd);

        Assert.Equal((int)loser, Assert.Single(game.Seen(BattleEventType.BattleEnd))[0]);
    }

    [Fact]
    public void TheStageProvidesTheHandTheFirstBuildingsTheMagicAndThePlaces()
    {
        var sheets = new TestSheets().Set(
            Stages,
            Stage,
            new
            {
                selfCard = new[] { Roster.Archer, Roster.Ogre },
                selfBuildPos = new[] { 13, 2 },
                SelfSP = new[] { 4 },
            }
        );
        using var game = new TestBattle(sheets, battleID: Stage).Ready();
        // The two listed cards are filled up with four archers to six, and the StormKnight follows
        // as the seventh.
        Assert.Equal(
            [Roster.Archer, Roster.Ogre, .. Enumerable.Repeat(Roster.Archer, 4), Roster.StormKnight],
            game.Left.BuildCard.Values
        );
        Assert.Equal((350, 100), (game.Left.MyGold, game.Left.BattlePower));

        // Place 1 is not among the stage's places, so only the order for 2 may succeed; 13 already
        // holds the opening building.
        game.Send(10, eFightEvent.CreateBuilding, Roster.Archer, 1)
            .Send(10, eFightEvent.CreateBuilding, Roster.Archer, 2);
        game.Left.GodArea!.DiamondData.UpgradeDiamond();

        Assert.Equal([13, 2], game.Lane.BuildList[GroupDef.Left].Keys);
        Assert.True(game.Left.OnUseMagic(Roster.Meteor, Vector3.Zero));
        Assert.Equal(4, game.Left.GetScienceLimit());
    }

    /// <summary>
    /// Through round 3 the enemy's gold still equals AllGold although six buildings stand. In round
    /// 4 it is reset to 100, and from then on a salary of 100 brings only 60, giving 160. The empty
    /// loss list keeps the stage from being lost on the way.
    /// </summary>
    [Fact]
    public void TheEnemyBuildsItsRoundsForFreeAndThenPaysForItsOwnList()
    {
        using var game = new TestBattle(
            new TestSheets().Set(Stages, Stage, new { loseType = new int[0] }),
            battleID: Stage
        )
            .StepToRound(3)
            .Step(30);
        var enemy = (PveAIPlayer)game.Right;
        Assert.Equal(
            [Roster.Footman, Roster.Footman, Roster.Archer, Roster.Ogre, Roster.StormKnight, Roster.Archer + 1],
            game.Lane.GetBuildingIDs(enemy).Values
        );
        Assert.Equal((enemy.AllGold, false, true), (enemy.MyGold, enemy.ResetGoldFlag, enemy.CheckMoenyFlag));

        game.StepUntil(() => enemy.ResetGoldFlag);
        Assert.Equal((4, 100), (game.Battle.CurrentRound, enemy.MyGold));
        enemy.ChangeMyGold(100, eGoldChange.Salary);
        Assert.Equal(160, enemy.MyGold);

        game.StepUntil(() => game.Lane.BuildList[GroupDef.Right].ContainsKey(9));
    }

    // While the enemy pays for nothing its purchase takes no gold, but the price of a magic that brings no skill is
    // given back all the same: every build tick, one in any 2 s, gives it once more.
    [Theory]
    [InlineData(false, 203, 0, 1)]
    [InlineData(true, 203, 120, 1)]
    [InlineData(false, 299, -120, 0)]
    [InlineData(true, 299, 0, 0)]
    public void TheEnemysMagicCostsGoldWhenItPaysAndAMagicWithoutASkillIsRefunded(
        bool pays,
        int kind,
        int cost,
        int slots
    )
    {
        var sheets = new TestSheets().Set(
            Strategies,
            Stage,
            new
            {
                BuyMagicID = new[] { kind },
                BuyMagicMoney = new[] { 120 },
                BuyMagicGrid = new[] { 0 },
            }
        );
        // Without buildings in the first round, only the magic can move the enemy's gold.
        sheets.Set("pve_battle_build_strategy", "401-1", new { EnemyBuildID = new int[0] });
        using var game = new TestBattle(sheets, battleID: Stage);
        if (pays)
            ((PveAIPlayer)game.Right).ResetPlayerGold(500, 100);
        // Read after the reset, so that the reset itself does not count as a cost.
        int gold = game.Right.MyGold;

        // Twenty steps are 2 s and hold a single build tick; a longer run would repeat the refund
        // and break the expected sum.
        game.Ready().Step(20).Log.TakeErrors();

        // A negative cost is a gain. A paying enemy goes from 500 to 380 for kind 203 and is back
        // at 500 for 299, while one that does not pay ends 120 above its start for 299.
        Assert.Equal((gold - cost, slots), (game.Right.MyGold, game.Right.MagicIndexList.Count));
    }

    [Fact]
    public void TheEnemysScienceCoinsAreThoseOfItsGradeAndOfTheRoundsThatGaveMore()
    {
        const int treasury = 50002;
        const int whetstones = 50101;
        // ExtSPRoundNo and ExtSP are paired by index: round 1 adds 2 to the grade's 1, making 3 by
        // round 2. If the entry for round 0 counted as well, the sum would be 12.
        var coins = new
        {
            SciencePoint = new[] { 1 },
            ExtSPRoundNo = new[] { 1, 0 },
            ExtSP = new[] { 2, 9 },
        };
        using var game = new TestBattle(new TestSheets().Set(Strategies, Stage, coins), battleID: Stage).Ready();
        var enemy = (PveAIAtkMoudle)game.Right.AIAtkModule!;
        Assert.False(enemy.BuyScience(whetstones));

        game.StepToRound(2).Step(20);

        Assert.True(enemy.BuyScience(whetstones));
        Assert.False(enemy.BuyScience(treasury));
    }

    [Fact]
    public void TheEnemyCastsTheMagicOfTheKindAskedForWhenItsConditionHolds()
    {
        var sheets = new TestSheets()
            .Set(Strategies, Stage, new { BuyMagicID = new[] { 201 }, BuyMagicGrid = new[] { 0 } })
            .Set("ai_power", 1, new { Magic = 0 })
            .Set("battle_cfg", Stage, new { AIPower = 1 })
            .Set("ai_magic_use", 201, new { TriggerRate = 100, TargetType = new int[0] });
        using var game = new TestBattle(sheets, battleID: Stage).Ready().Step(60);
        var enemy = (PveAIAtkMoudle)game.Right.AIAtkModule!;
        SkillBase meteor = game.Right.GetMagicSkill(Roster.Meteor)!;
        Assert.Equal((int)eMagicType.Damage, AIAtkBaseMoudle.GetSkillType(meteor));

        // The cure comes first because the cool-down is the only sign of a cast: once the damage
        // magic had been used, a wrong cast by the cure call would no longer show.
        enemy.ReleaseCureMagic();
        Assert.False(meteor.IsCoolDown);
        enemy.ReleaseDamageMagic();
        Assert.True(meteor.IsCoolDown);
    }

    // The magic that each side starts a stage with is reckoned as kind × 10000 + level × 100 + 1, as a bought one is,
    // also at a level of three digits or below 0.
    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(-1)]
    public void TheMagicThatEachSideStartsWithIsReckonedFromItsKindAndLevel(int level)
    {
        var sheets = new TestSheets()
            .Set(Stages, Stage, new { SelfInitMagicID = new[] { 201 }, SelfInitMagicLevel = new[] { level } })
            .Set(Strategies, Stage, new { InitMagicID = new[] { 203 }, InitMagicLevel = new[] { level } });
        using var game = new TestBattle(sheets, battleID: Stage).Ready().Step(20);

        // For kind 201, level 1 gives 2010101, level 100 gives 2020001 and level -1 gives 2009901,
        // so a level may reach into the digits of the kind. A missing slot reads as 0 and fails
        // the comparison.
        Assert.Equal(
            (201 * 10000 + level * 100 + 1, 203 * 10000 + level * 100 + 1),
            (
                game.Left.MagicIndexList.GetValueOrDefault((int)MagicIndexDef.MagicFight1),
                game.Right.MagicIndexList.GetValueOrDefault((int)MagicIndexDef.MagicFight4)
            )
        );
    }

    /// <summary>
    /// The record is a percentage: 150 turns 420 hit points into 630, while 0 counts as not set and
    /// leaves 420. The user's own units keep 420 in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, 420)]
    [InlineData(150, 630)]
    public void TheUsersRecordScalesTheEnemysUnitsWhenItIsSet(int ratio, int hp)
    {
        var user = Roster.Deck();
        user.hp_ratio = ratio;
        using var game = new TestBattle(battleID: Stage, users: [user, Roster.Deck()]);

        Assert.Equal(
            (420, hp),
            (game.Spawn(game.Left, Roster.Footman).GetMaxHp(), game.Spawn(game.Right, Roster.Footman).GetMaxHp())
        );
    }

    /// <summary>
    /// A missing stage row stops the construction with an exception. A missing course row only logs
    /// an error, and with no win or loss kind to end it the battle lasts until round 9.
    /// </summary>
    [Fact]
    public void AStageWithoutARowIsRefusedButACourseRunsOutItsRounds()
    {
        Assert.Throws<InvalidDataException>(() =>
            new TestBattle(new TestSheets().Remove(Stages, Stage), battleID: Stage)
        );

        using var game = new TestBattle(new TestSheets().Remove(Courses, Course), battleID: Course);
        Assert.Equal(["training battle 801 cant get config"], game.Log.TakeErrors());
        Assert.Equal(9, game.StepUntil(() => game.Battle.BattleEnd).Battle.CurrentRound);
    }

    [Fact]
    public void TheCourseIsBuiltInOrderAndAllowsOnlyTheOrders()
    {
        using var game = new TestBattle(
            new TestSheets().Set("battle_cfg", Course, new { InitialGlod = 5000 }),
            battleID: Course
        ).Ready();
        Assert.Equal([14, 10], game.Lane.BuildList[GroupDef.Right].Keys);

        game.StepToRound(2);

        Assert.Equal(
            [Roster.Shieldbearer, Roster.Archer, Roster.Footman, Roster.Archer + 1, Roster.Cleric, Roster.Footman + 1],
            game.Lane.GetBuildingIDs(game.Right).Values
        );
        game.Left.ChangePower(5000);
        // The 5000 power given just before rules out a lack of power as the reason for the
        // refusal.
        Assert.False(game.Left.OnBuyMagic(Roster.Meteor, (int)MagicIndexDef.MagicFight1));
        Assert.True(game.Left.OnUseMagic((int)eSpecialSkillID.Charge, Vector3.Zero));
    }

    /// <summary>
    /// The reset has to come first: before it, a stage's enemy spends nothing and the deduction
    /// would have no effect. For a player of another type the cast gives null and only the
    /// deduction runs.
    /// </summary>
    private static void Impoverish(Player player)
    {
        (player as PveAIPlayer)?.ResetPlayerGold(0, 100);
        player.ChangeMyGold(-player.MyGold, eGoldChange.Guide);
    }

    /// <summary>The single argument also stands for the later kinds of a longer loss list.</summary>
    private static TestBattle Passive(int battleID, ePveWinType win, ePveWinType[] losses, int arg)
    {
        // A typed variable is needed because an anonymous object's property cannot take an empty
        // collection expression, which has no type of its own.
        int[] none = [];
        // Both modes are silenced whichever is played: the stage loses its strategy row and the
        // course its building lists. For a course the second Set adds the conditions to the same
        // row, so it must leave those emptied lists in place.
        var sheets = new TestSheets()
            .Remove(Strategies, Stage)
            .Set(
                Courses,
                Course,
                new
                {
                    base_buildID = none,
                    buildID = none,
                    buildPos = none,
                    buildUpgradeFlag = none,
                }
            )
            .Set(
                battleID == Stage ? Stages : Courses,
                battleID,
                new
                {
                    winType = win,
                    winArgs = new[] { arg },
                    loseType = losses,
                    loseArgs = new[] { arg },
                }
            );
        return new TestBattle(sheets, battleID: battleID);
    }
}
