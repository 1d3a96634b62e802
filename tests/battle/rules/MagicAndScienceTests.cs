/*
 * Plays a staged battle, mainly through player commands, and checks health, gold, stats, cooldowns
 * and sent events against expected values. The constructor gives both players the same extra gold
 * and power, and xUnit runs it afresh for each test. A test then chains Buy, Research and Cast,
 * moves time on with Step or StepToRound, and reads refusals through Tips. The order of the calls
 * is part of what is proved: a spell must be bought before it is cast, and several tests depend on
 * whether a science came before or after the action it changes.
 */
using static BattleManager.ResouceLackType;

namespace Lanes.Battle.Tests;

/// <summary>The shipped spells and sciences, bought and cast through the players' commands.</summary>
public sealed class MagicAndScienceTests : StagedBattle
{
    private const int Charge = (int)eSpecialSkillID.Charge;
    private const int Hold = (int)eSpecialSkillID.StationTroops;
    private const int Bomb = (int)eSpecialSkillID.Bomb;

    private static readonly Vector3 AtHome = new(-25, 0, 0);

    public MagicAndScienceTests()
    {
        // Equal sums leave the gold difference between the players unchanged, which the treasury
        // test counts on. The power is needed as well as the gold, because a spell slot refuses a
        // purchase while the buyer's power is below its threshold.
        foreach (var player in new[] { LeftPlayer, RightPlayer })
        {
            player.ChangeMyGold(5000, eGoldChange.Salary);
            player.ChangePower(5000);
        }
    }

    /// <summary>
    /// Evaluated again at each access, so an assertion sees the refusals recorded up to that
    /// moment, in the order they were sent.
    /// </summary>
    private IEnumerable<ResouceLackType> Tips =>
        Sent(BattleEventType.ShowLackTips, 0).Select(code => (ResouceLackType)code);

    [Fact]
    public void AMeteorHitsEnemiesAroundItsPointAndThenCoolsDown()
    {
        // A distance of 12 is still a legal target but lies outside the blast around Foe. Its full
        // health therefore shows both that the blast has a limit and that the third cast did
        // nothing.
        var far = Spawn(Right, 12);
        Buy(Roster.Meteor);
        // Refused for its place, which must not start the cooldown, or the next cast could not
        // land. That second cast does start it, and so stops the third.
        Cast(Roster.Meteor, new Vector3(0, 0, 100));
        Cast(Roster.Meteor, Foe.Position);
        Cast(Roster.Meteor, far.Position);

        Assert.Equal([1000, 650, 1000], new[] { Me, Foe, far }.Select(unit => unit.Stats.CurHp));
        Assert.Equal([OverField, LackCoolDown], Tips);
        Assert.Equal([Roster.Meteor], Sent(BattleEventType.UseMagic, 1));
        Assert.Equal(Foe.Position, Assert.Single(Game.Seen(BattleEventType.ForceChgPos)).Position(1));
    }

    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(0, float.NaN)]
    [InlineData(0, float.NegativeInfinity)]
    public void APointThatIsNoPlaceIsRefusedWithoutSpendingTheSpell(float x, float y)
    {
        Buy(Roster.Meteor);
        // Comparisons such as less-than and greater-than are false for NaN, so a check that looks
        // for points beyond the limits would let it through. The good cast that follows at once
        // proves that the refusal neither used the spell nor started its cooldown.
        Cast(Roster.Meteor, new Vector3(Foe.Position.X + x, Foe.Position.Y + y, Foe.Position.Z));
        Cast(Roster.Meteor, Foe.Position);

        Assert.Equal(650, Foe.Stats.CurHp);
        Assert.Equal([OverField], Tips);
        Assert.Equal([Roster.Meteor], Sent(BattleEventType.UseMagic, 1));
        Assert.Equal(Foe.Position, Assert.Single(Game.Seen(BattleEventType.ForceChgPos)).Position(1));
    }

    [Fact]
    public void RenewalHealsOverTimeAndItsEffectLevelAddsAShield()
    {
        // Starting at 100 leaves room for the full 400 points of healing, so the result is not cut
        // off by the maximum.
        Me.Stats.SetHp(100);
        Buy(Roster.Renewal);
        Cast(Roster.Renewal, Me.Position);
        Step(50);
        Assert.Equal(500, Me.Stats.CurHp);
        Assert.Equal(0, Hit(Foe, Me));
    }

    [Fact]
    public void FrostStunsBrieflyAndSlowsForLonger()
    {
        Buy(Roster.Frost);
        Cast(Roster.Frost, Foe.Position);
        // Checked with no Step call in between, so the stun must take hold while the cast itself
        // is handled. The later checks fall 20 and 65 steps after the cast: first the slow
        // outlasts the stun, then it is gone too.
        Assert.True(Foe.Stats.IsStun());
        Step(20);
        Assert.Equal((false, -40), (Foe.Stats.IsStun(), Foe.Stats.Get(AttriType.moveSpeedRate)));
        Step(45);
        Assert.Equal(0, Foe.Stats.Get(AttriType.moveSpeedRate));
    }

    [Fact]
    public void AChargeReachesLatecomersEndsForAllAtOnceAndBlocksTheOtherOrder()
    {
        Buy(Charge);
        Buy(Hold);
        // Bought before the cast so that the 40 reported below has a meaning: this science
        // shortens other spells' cooldowns, but the two orders report their full one.
        Research(eScienceType.MagicSkill);
        Cast(Charge, default);
        // Hold has not been cast itself, yet it is refused, because casting either order puts both
        // on cooldown.
        Cast(Hold, default);
        Assert.Equal([LackCoolDown], Tips);
        Assert.Equal(40, Assert.Single(Game.Seen(BattleEventType.NoticeMagicSkillCD)).Float(2));

        Step(30);
        var late = Spawn(Left, -5);
        // The two waits make 59 steps since the cast, with the bonus still on both units; four
        // more end it. The latecomer loses it at the same time, so its share runs from the cast
        // and not from its own arrival.
        Step(29);
        Assert.All([Me, late], unit => Assert.Equal(60, unit.Stats.Get(AttriType.moveSpeedRate)));
        Step(4);
        Assert.All([Me, late], unit => Assert.Equal(0, unit.Stats.Get(AttriType.moveSpeedRate)));
    }

    [Fact]
    public void TroopsAtHomeStandFastUntilTheOrderEnds()
    {
        var walker = Game.Spawn(LeftPlayer, Dummy, AtHome.X);
        Buy(Hold);
        Cast(Hold, default);
        Step();
        // Read one step after the cast, so whatever happens to the walker in that first step does
        // not count as breaking the order. It must then hold still for 75 steps and be more than 1
        // further on after another 15.
        var stand = walker.Position;
        Step(75);
        Assert.Equal(stand, walker.Position);
        Step(15);
        Assert.True(walker.Position.X > stand.X + 1);
    }

    [Fact]
    public void ABombNeedsItsScienceAndTheHomeAreaAndKillsEvenTheInvincible()
    {
        var raider = Spawn(Right, AtHome.X);
        raider.Pin(60);
        // Past its first update: a unit killed before it walks on without hit points.
        Step();
        Buy(Bomb);
        // No bomb science is held yet, so this gives LackBomb although the place is right.
        Cast(Bomb, AtHome);
        var kegs = Research(eScienceType.Bomb);
        // Refused for its place, and the count of 1 below shows that a refused cast does not use
        // up a bomb.
        Cast(Bomb, Foe.Position);
        Assert.Equal(1, kegs.GetLeftTimes());

        Cast(Bomb, AtHome);
        // The bomb is now both used up and cooling down. The uses are checked before the cooldown,
        // hence LackBomb and not LackCoolDown in the tips.
        Cast(Bomb, AtHome);
        Step(2);
        Assert.Equal([LackBomb, OverField, LackBomb], Tips);
        Assert.Equal((true, false, 0), (raider.Dead, Foe.Dead, kegs.GetLeftTimes()));
    }

    [Fact]
    public void HomeGroundFollowsTheGodsGradeAndEndsAtTheBorder()
    {
        var guard = Spawn(Left, AtHome.X);
        Step();
        Assert.Equal((1, true), (guard.Stats.Get(AttriType.defNum), guard.IsInBase));

        // Bought ahead of the upgrade so that two steps are enough to complete it; the defence of
        // units at home then goes from 1 to 2.
        Research(eScienceType.FastUpgrade);
        Game.Send(TestBattle.LeftID, eFightEvent.UpgradeDiamond).Step(2);
        Assert.Equal(2, guard.Stats.Get(AttriType.defNum));

        guard.Transform.Position = Me.Position;
        Step();
        Assert.Equal(0, guard.Stats.Get(AttriType.defNum));
    }

    [Fact]
    public void HasteBoughtDuringAnUpgradeFinishesThatOne()
    {
        Game.Send(TestBattle.LeftID, eFightEvent.UpgradeDiamond).Step();
        Research(eScienceType.FastUpgrade);
        Assert.Single(Game.Seen(BattleEventType.UpgradeDiamond));
        // The running upgrade has used the haste up, so no flag may stay behind to speed a later
        // one.
        Assert.False(LeftPlayer.FastUpgrade);
    }

    [Fact]
    public void CooldownSciencesShiftRunningAndLaterCooldowns()
    {
        Buy(Roster.Meteor);
        Cast(Roster.Meteor, Foe.Position);
        var meteor = LeftPlayer.MagicActor!.Skills!.GetSkill(Roster.Meteor)!;

        // The figures fit a cooldown of 40 that each science shifts by 20 percent of its full
        // length: the rival's adds 8 to the running 40, giving 48.
        Research(eScienceType.MagicCDPlus, TestBattle.RightID);
        Assert.Equal(48, meteor.CurCDTime, 0.01);

        // With 6 left, the player's own cut of 8 takes the cooldown past zero and must end it. The
        // two shifts then cancel out, so the next cast starts at 40 again.
        meteor.CurCDTime = 6;
        Research(eScienceType.MagicSkill);
        Assert.False(meteor.IsCoolDown);
        Cast(Roster.Meteor, Foe.Position);
        Assert.Equal(40, meteor.CurCDTime, 0.01);
    }

    [Fact]
    public void DiscountsAddUpAndASideHoldsItsFlagOnce()
    {
        var guild = Research(eScienceType.AllMagicDiscount);
        Research(eScienceType.OneMagicDiscount);
        int gold = LeftPlayer.MyGold;
        Buy(Roster.Renewal);

        // Percentages are added before they are applied. Cuts of 20 and 10 on a price of 100, for
        // example, leave 70, where applying one after the other would leave 72.
        Assert.Equal(70, gold - LeftPlayer.MyGold);
        Assert.Equal(
            ((int)ScienceFlagHave, 0),
            (guild.ValidBuyScience(LeftPlayer), guild.ValidBuyScience(RightPlayer))
        );
    }

    [Fact]
    public void ScoutsClearTheFogForTheBuyerAndWatchtowersOnceForTheSide()
    {
        Research(eScienceType.CleanOneFog);
        var towers = Research(eScienceType.CleanAllFog, TestBattle.RightID);

        // The scouts' flag is kept on the player and the watchtowers' flag on the side. That is
        // why the left player, who holds the flag personally, may still buy the towers, while the
        // right one may not.
        Assert.Equal([eScienceFlag.CleanFog], LeftPlayer.ScienceFlags);
        Assert.Empty(Game.Battle.ScienceFlags[Left]);
        Assert.Empty(RightPlayer.ScienceFlags);
        Assert.Equal([eScienceFlag.CleanFog], Game.Battle.ScienceFlags[Right]);
        Assert.Equal(
            (0, (int)ScienceFlagHave),
            (towers.ValidBuyScience(LeftPlayer), towers.ValidBuyScience(RightPlayer))
        );

        // No rule reads the flag: the purchase event is all that the clients have to go by.
        Assert.Equal(
            [(TestBattle.LeftID, 50008), (TestBattle.RightID, 50009)],
            Game.Seen(BattleEventType.BuyScience).Select(bought => (bought[0], bought[1]))
        );
    }

    [Fact]
    public void TheTreasuryPaysAtOnceAndEveryRound()
    {
        Research(eScienceType.Save);
        // Comparing the two players' gold cancels out the pay that both receive, so what remains
        // is the science's doing: one sum at purchase and one for each of the two rounds.
        int lead = LeftPlayer.MyGold - RightPlayer.MyGold;
        Game.StepToRound(2);
        Assert.Equal(FightConst.Int("SaveMachineFirstCoin"), lead);
        Assert.Equal(lead + 2 * FightConst.Int("SaveMachineThenCoin"), LeftPlayer.MyGold - RightPlayer.MyGold);
    }

    [Fact]
    public void SalvageMasonsAndRecruitsChangeTheirCommands()
    {
        var salvage = Research(eScienceType.Sell);
        Research(eScienceType.UpCutoff);
        Research(eScienceType.Clear);
        Game.Send(TestBattle.LeftID, eFightEvent.RefreshSolider)
            .Send(TestBattle.LeftID, eFightEvent.CreateBuilding, Roster.Footman, 1);
        Assert.Equal(1, LeftPlayer.RefreshTimes);

        int gold = LeftPlayer.MyGold;
        Game.Send(TestBattle.LeftID, eFightEvent.UpgradeBuilding, Roster.Footman + 1, 1);
        // Multiplying before the integer division keeps the rounding to a single step at the end.
        Assert.Equal(BuildingConfig.Instance.Require(Roster.Footman + 1).GoldCost * 80 / 100, gold - LeftPlayer.MyGold);

        Game.StepToRound(1).Send(TestBattle.LeftID, eFightEvent.SellBuilding, 1);
        Assert.Equal(FightConst.Int("SellScienceTimes") - 1, salvage.GetLeftTimes());
    }

    [Fact]
    public void ATrapSwallowsTheFirstThreeWhoWouldBreakOut()
    {
        var trap = Research(eScienceType.TransTrap);
        // Moved away from the runners' end of the lane, so that no fight holds them up or kills
        // one.
        Me.Transform.Position = new Vector3(20, 0, 0);
        // The runners start at -20, -18, -16 and -14, so the first spawned is nearest to breaking
        // out. The trap has three uses, and the last of the four has to get through.
        int[] runners =
        [
            .. Enumerable
                .Range(0, 4)
                .Select(i => Game.Spawn(RightPlayer, Roster.Footman, -20 + 2 * i, 2 * i - 3).ActorID),
        ];
        Game.StepUntil(() => Game.Seen(BattleEventType.BreakOut).Count > 0, 100);

        // Sorted because the order in which the three are swallowed is not part of the rule.
        Assert.Equal(runners[..3], Sent(BattleEventType.TransTrap, 0).Order());
        Assert.Equal(runners[3..], Sent(BattleEventType.BreakOut, 0));
        Assert.Empty(Game.Seen(BattleEventType.ActorDead));
        Assert.Equal(0, trap.GetLeftTimes());
    }

    [Fact]
    public void EveryTrapOnTheWaySpendsAUseOnARunnerThatIsSwallowedOnce()
    {
        // A talent or a theme can bring the same trap a second time.
        var bought = Research(eScienceType.TransTrap);
        // Built and applied directly, since a second purchase of a held science by command would
        // be refused.
        var second = ScienceFactory.InitScience((int)eScienceType.TransTrap, LeftPlayer);
        second.OnBuyScience();
        Me.Transform.Position = new Vector3(20, 0, 0);
        int[] runners =
        [
            .. Enumerable
                .Range(0, 2)
                .Select(i => Game.Spawn(RightPlayer, Roster.Footman, -20 + 2 * i, 2 * i - 3).ActorID),
        ];
        // The ten extra steps give a runner that is swallowed twice time to show up as a further
        // event.
        Game.StepUntil(() => Game.Seen(BattleEventType.TransTrap).Count >= 2, 100).Step(10);

        int uses = FightConst.Int("TransTrapTimes");
        Assert.Equal((uses - 2, uses - 2), (bought.GetLeftTimes(), second.GetLeftTimes()));
        Assert.Equal(runners, Sent(BattleEventType.TransTrap, 0).Order());
        Assert.Empty(Game.Seen(BattleEventType.BreakOut));
    }

    [Fact]
    public void ABannedHeroMissesOneRoundAndItsTalentStartsWhenItAppears()
    {
        Research(eScienceType.BanHero, TestBattle.RightID);
        Research(eScienceType.FastUpgrade);
        Game.Send(TestBattle.LeftID, eFightEvent.UpgradeDiamond);
        Game.Send(TestBattle.LeftID, eFightEvent.CreateBuilding, Roster.StormKnight, 1).StepToRound(1);
        // The ban has cost the hero round 1, and its talent must not become active while the hero
        // itself is missing.
        Assert.Empty(Lane.RoundCreatures[Left]);
        Assert.Empty(LeftPlayer.ActiveTalentList);

        Game.StepToRound(2).Step();
        var hero = Assert.Single(Lane.RoundCreatures[Left]);
        Assert.Single(hero.Filed(eBuffType.ReduceHarmBuff));
        Assert.Empty(Me.Filed(eBuffType.ReduceHarmBuff));
    }

    [Fact]
    public void ASkillScienceReachesPresentAndLaterTroopsOnce()
    {
        // The cast passes a raw science ID. Expecting exactly 10 on both own units catches a bonus
        // that is applied again as time passes, and the zeros show that it reaches neither the
        // enemy nor the god.
        Research((eScienceType)50101);
        Step(5);
        var late = Spawn(Left, -5);
        Step(30);
        Assert.Equal(
            [10, 10, 0, 0],
            new[] { Me, late, Foe, God(Left) }.Select(unit => unit.Stats.Get(AttriType.atkRate))
        );
    }

    /// <summary>
    /// Fills the slots from MagicFight1 downwards: the first spell goes there, the second into the
    /// slot one lower. Taking the count from the player's own list means that a refused purchase
    /// leaves the same slot for the next try.
    /// </summary>
    private void Buy(int magic) =>
        Game.Send(
            TestBattle.LeftID,
            eFightEvent.BuyMagic,
            magic,
            (int)MagicIndexDef.MagicFight1 - LeftPlayer.MagicIndexList.Count
        );

    private void Cast(int magic, Vector3 point) => Game.Send(TestBattle.LeftID, eFightEvent.UseMagic, magic, point);

    /// <summary>
    /// Hands back the buyer's own record of the science, from which the tests read the uses left.
    /// </summary>
    private Science Research(eScienceType science, int playerID = TestBattle.LeftID) =>
        Game.Send(playerID, eFightEvent.BuyScience, (int)science).Battle.GetPlayer(playerID)!.UsedScienceList[
            (int)science
        ];
}
