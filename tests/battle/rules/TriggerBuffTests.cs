/*
 * Exercises buffs that react to events or act once: damage links, triggers on distance, hit
 * points, death or hits, dispelling, gold theft, kill rewards and delayed costs. Tests apply a
 * buff through the staged battle's helpers, provoke it with Hit, Kill or Step, then compare hit
 * points, purses, sent messages or the marks left by the Marker skill. Link casts a skill that
 * spreads a buff over the caster's side, and GoldForAKill measures what one kill pays. Many tests
 * also let the buff run out and repeat the action, to show that its effect ends with it.
 */
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

/// <summary>
/// The expected figures rest on the staged units: they start at 1000 hit points and a plain Hit
/// takes 100.
/// </summary>
public sealed class TriggerBuffTests : StagedBattle
{
    [BuffFact(Kind.DeadLinkBuff)]
    public void ALinkPassesOnAShareOfAllButTheLargestHits()
    {
        // Me must be among the linked units, since the hits land on it and the other two receive
        // only the share.
        Actor[] linked = [Me, Spawn(Left, -1), Spawn(Left, -2)];
        // Past their first update: a unit killed before it walks on without hit points.
        Step();
        Link(eSkillType.DeadLink, Kind.DeadLinkBuff, new() { DeadLinkDamRate = 50 });
        linked[2].Stats.SetHp(30);

        // Half of 100 passes on: the second unit falls to 950, and the third, with 30 left, dies
        // with Foe as its killer.
        Hit(Foe, Me);
        // The extra brings this hit up to DeathLinkMaxDamage itself, and it is not passed on, so
        // the limit is exclusive and the second unit stays at 950.
        Hit(Foe, Me, extra: FightConst.Int("DeathLinkMaxDamage") - 100);
        Assert.Equal(950, linked[1].Stats.CurHp);
        Assert.Same(Foe, linked[2].Killer);

        // Twelve frames outlast the link, so the next hit reaches Me alone.
        Step(12);
        Hit(Foe, Me);
        Assert.Equal(950, linked[1].Stats.CurHp);

        // The whole link is announced once under one number, and both removals must carry that
        // same number.
        int number = Assert.Single(Sent(BattleEventType.AddDeadLinkTargets, 0));
        Assert.Equal([number, number], Sent(BattleEventType.DelDeadLinkTargets, 0));
    }

    [Fact]
    public void LinkNumbersRunOnUntilTheNextSeed()
    {
        // Both kinds of link draw from one counter, giving 1 and 2; seeding again restarts it, so
        // the third link is 1.
        Link(eSkillType.DeadLink, Kind.DeadLinkBuff, new());
        Link(eSkillType.SoulShaman, Kind.SoulShamanBuff, new());
        CommonDef.Seed(1);
        Link(eSkillType.DeadLink, Kind.DeadLinkBuff, new());
        Step();
        Assert.Equal([1, 2, 1], Sent(BattleEventType.AddDeadLinkTargets, 0));
    }

    [BuffFact(Kind.SoulShamanBuff)]
    public void ASoulLinkSplitsItsShareAndDropsTheWeak()
    {
        var (strong, weak) = (Spawn(Left, -1), Spawn(Left, -2));
        weak.Stats.SetHp(150);
        Link(
            eSkillType.SoulShaman,
            Kind.SoulShamanBuff,
            new()
            {
                DeadLinkDamRate = 60,
                AddAttriDynamicType = (int)AttriType.curHp,
                AddAttriDynamicValue = 200,
            }
        );

        // The share is 60 of 100, split among the three linked units: 20 each, leaving 980 and
        // 130.
        Hit(Foe, Me);
        Assert.Equal((980, 130), (strong.Stats.CurHp, weak.Stats.CurHp));

        // After a frame the weak unit, at 130 and below the row's 200, is out of the link. The
        // next share is split in two, so the strong one loses 30; the hit on the weak one takes
        // its full 100 and passes nothing on.
        Step();
        Hit(Foe, Me);
        Hit(Foe, weak);
        Assert.Equal((950, 30), (strong.Stats.CurHp, weak.Stats.CurHp));
        Assert.Empty(weak.Filed(Kind.SoulShamanBuff));
    }

    [BuffFact(Kind.TriggerBuff)]
    public void ATriggerGivesItsSkillWhenItsTestPassesOrItsCasterIsDead()
    {
        // Foe stands no more than 3 away, so "greater than 3" fails and "less than 4" passes. Code
        // 3 is no known comparison and fails while the caster lives, yet the same test passes once
        // Foe is dead.
        Assert.False(Gives(eTriggerType.Distance, 1, 3));
        Assert.True(Gives(eTriggerType.Distance, 2, 4));
        Assert.True(Gives(eTriggerType.OwnerCurHP, 0, 1000));
        Assert.False(Gives(eTriggerType.OwnerCurHP, 3, 5));
        Kill(Foe, Me);
        Assert.True(Gives(eTriggerType.OwnerCurHP, 3, 5));

        // Removes Marker first, so that an earlier success cannot count again. The test runs on
        // application, without a frame, and the skill is looked for after the buff is deleted, so
        // it must outlive the buff.
        bool Gives(eTriggerType measure, int compare, int value)
        {
            Me.Skills!.RemoveSkill(Marker);
            Apply(
                    Kind.TriggerBuff,
                    new()
                    {
                        TriggerType = (int)measure,
                        TriggerCompare = compare,
                        TriggerValue = value,
                        AddSkillID = Marker,
                    },
                    by: Foe
                )
                .Delete(false);
            return Holds(Me, Marker);
        }
    }

    [BuffFact(Kind.DieTriggerBuff)]
    public void OnlyAnEnemyKillerIsMadeToCast()
    {
        int curse = Define(Kind.DieTriggerBuff, new() { AddSkillID = Marker });
        Actor[] cursed = [Spawn(Left, -1), Spawn(Left, -2), Spawn(Left, -3)];
        foreach (var unit in cursed)
            Apply(curse, unit, unit);

        // Foe kills an enemy and is made to cast; Me kills one of its own side and is not. By the
        // third death the curse has run out, so Foe's count stays at 1.
        Kill(cursed[0], Foe);
        Kill(cursed[1], Me);
        Step(12);
        Kill(cursed[2], Foe);
        Assert.Equal((1, 0), (Marks(Foe), Marks(Me)));
    }

    [BuffFact(Kind.CheckHPratioBuff)]
    public void AHitPointCheckCastsOnceTheOwnerIsLowEnough()
    {
        int check = Define(Kind.CheckHPratioBuff, new() { AddAttriDynamicValue = 30, AddExternSkillID = [Marker] });
        // The limit of 30 percent is inclusive: 301 of 1000 is just above it and casts nothing,
        // while 300 meets it.
        Me.Stats.SetHp(301);
        Apply(check, Me, Me);
        Me.Stats.SetHp(300);
        Apply(check, Me, Me);
        Assert.Equal(1, Marks(Me));
    }

    [BuffFact(Kind.AddSKillDamTypeBuff)]
    public void AHitOfTheNamedTypeIsAnswered()
    {
        Apply(
            Kind.AddSKillDamTypeBuff,
            new() { DamageOpType = [(int)eAttackType.Siege, (int)eAttackType.Spell], AddSkillID = Marker }
        );
        // Of these four hits just one may be answered: the first is not of a named type, the
        // second comes from the owner itself, and the last lands after the buff has expired.
        Hit(Foe, Me);
        Hit(Me, Me, extra: 1);
        Hit(Foe, Me, extra: 1);
        Expire();
        Hit(Foe, Me, extra: 1);
        Assert.Equal(1, Marks(Me));
    }

    [BuffFact(Kind.DispelBuff)]
    public void ADispelRemovesEveryStackOfTheListedBuffsButNotItself()
    {
        int weakness = Define(Kind.AttriBuff, Attack(-10));
        Apply(weakness, Me, Foe);
        Apply(weakness, Me, Foe);
        Apply(Kind.AttriBuff, Attack(1));
        var row = new DataBuff();
        int dispel = Define(Kind.DispelBuff, row);
        // The buff's own id exists only after Define, so the list is filled in afterwards on the
        // same row object.
        row.DispelBuffID = [weakness, dispel];

        Assert.False(Apply(dispel, Me, Me).IsDead);
        // Attack was 100 - 10 - 10 + 1 = 81; losing both stacks of weakness, but not the unlisted
        // bonus, gives 101.
        Assert.Equal(101, Me.Stats.BaseAtk);
    }

    [BuffFact(Kind.StealEnemyGoldBuff, Kind.BreakoutStealGoldBuff)]
    public void TheftIsLimitedByTheVictimsPurse()
    {
        var (mine, theirs) = (LeftPlayer.MyGold, RightPlayer.MyGold);
        Me.Stats.Set(AttriType.goldGainRatio, 50);
        // The thief's ratio of 50 raises 100 to 150, and the victim pays the bonus too.
        Apply(Kind.StealEnemyGoldBuff, new() { StealEnemyGold = 100 });
        Assert.Equal((mine + 150, theirs - 150), (LeftPlayer.MyGold, RightPlayer.MyGold));

        Apply(Kind.BreakoutStealGoldBuff, new() { StealEnemyGold = 100_000 });
        Assert.Equal((mine + theirs, 0), (LeftPlayer.MyGold, RightPlayer.MyGold));
        // Each theft sends two gold changes with the same code: 3 for the first kind, 20 for the
        // second.
        Assert.Equal([3, 3, 20, 20], Sent(BattleEventType.GoldChange, 1).TakeLast(4));
    }

    [Fact]
    public void TheLargestTheftARowCanHoldTakesTheWholePurse()
    {
        var (mine, theirs) = (LeftPlayer.MyGold, RightPlayer.MyGold);
        Apply(Kind.StealEnemyGoldBuff, new() { StealEnemyGold = int.MaxValue });
        Assert.Equal((mine + theirs, 0), (LeftPlayer.MyGold, RightPlayer.MyGold));
    }

    /// <summary>The victim holds 120; the share is worked out whole and truncated, and a negative one takes nothing.</summary>
    [Theory]
    [InlineData(7, 0, 7)]
    [InlineData(3, 50, 4)]
    [InlineData(100, 50, 120)]
    [InlineData(100, -150, 0)]
    [InlineData(1_000_000_000, -400, 0)]
    [InlineData(int.MaxValue, -300, 0)]
    [InlineData(1, int.MaxValue, 120)]
    public void ATheftTakesTheBonusShareOfItsAmount(int amount, int goldGainRatio, int stolen)
    {
        // Brings the victim's purse to exactly 120. In the cases, 3 with a bonus of 50 is 4.5 and
        // takes 4, while 1,000,000,000 at -400 comes to -3,000,000,000, which would wrap to a
        // positive number in 32 bits and empty the purse instead of taking nothing.
        RightPlayer.ChangeMyGold(120 - RightPlayer.MyGold, eGoldChange.Guide);
        int mine = LeftPlayer.MyGold;
        Me.Stats.Set(AttriType.goldGainRatio, goldGainRatio);
        Apply(Kind.StealEnemyGoldBuff, new() { StealEnemyGold = amount });
        Assert.Equal((mine + stolen, 120 - stolen), (LeftPlayer.MyGold, RightPlayer.MyGold));
    }

    [BuffFact(Kind.KilledRewardBuff, Kind.CalcKilledRewardBuff)]
    public void RewardStacksAddUpToASecondBounty()
    {
        // Lasting 60 seconds, this buff is still present after Expire; the rates are not. 50 and
        // 25 add up to 75 percent of the bounty, which is 15, and without them a kill pays the
        // plain bounty.
        Apply(Kind.CalcKilledRewardBuff, new(), seconds: 60);
        Apply(Kind.KilledRewardBuff, new() { KillRewardRate = 50 });
        Apply(Kind.KilledRewardBuff, new() { KillRewardRate = 25 });
        Assert.Equal(Bounty + 15, GoldForAKill());

        Expire();
        Assert.Equal(Bounty, GoldForAKill());
    }

    [BuffFact(Kind.GreedBuff)]
    public void AKillStreakPaysMoreUpToItsCap()
    {
        var greed = Apply(Kind.GreedBuff, new() { GreedBuffArgs = [50, 10, 5, 3000, 4] }, seconds: 60);
        // The bonus starts at 15 and grows by 5 a kill until the fourth, then stays at 30. The
        // third victim is an Imp, but the Dummy's bounty is still subtracted, hence 17 and not 25.
        int[] streak = [Dummy, Dummy, Imp, Dummy, Dummy];
        Assert.Equal([15, 20, 17, 30, 30], streak.Select(id => GoldForAKill(id) - Bounty).ToArray());

        // 31 frames are 3.1 seconds, past the row's 3000 milliseconds, so the streak starts again
        // at 15.
        Step(31);
        Assert.Equal(Bounty + 15, GoldForAKill());
        greed.Delete(false);
        Assert.Equal(Bounty, GoldForAKill());
    }

    [BuffFact(Kind.CostItemBuff)]
    public void ADelayedCostIsChargedOnceAndNeverOverdraws()
    {
        int gold = LeftPlayer.MyGold;
        // Expire runs well past the 0.2 second delay, so a cost charged more than once would show.
        Apply(Kind.CostItemBuff, new() { StealEnemyGold = 30, FirstEffectTime = [0.2f] });
        Expire();
        Assert.Equal(gold - 30, LeftPlayer.MyGold);

        Apply(Kind.CostItemBuff, new() { StealEnemyGold = 100_000 });
        Assert.Equal(0, LeftPlayer.MyGold);
    }

    /// <summary>
    /// The buff is defined first because the skill row needs its id. MyRange includes the caster,
    /// so Me is linked as well.
    /// </summary>
    private void Link(eSkillType kind, Kind type, DataBuff row) =>
        Assert.True(
            Me.CastOnce(
                Define(
                    new DataSkill
                    {
                        Type = (int)kind,
                        TargetType = eTargetType.MyRange,
                        FriendBuffId = [Define(type, row)],
                    }
                ),
                null
            )
        );

    /// <summary>
    /// Returns the whole gain from the kill, ordinary bounty included; callers subtract Bounty to
    /// get at the bonus.
    /// </summary>
    private int GoldForAKill(int victim = Dummy)
    {
        int before = LeftPlayer.MyGold;
        Kill(Spawn(Right, 9, id: victim), Me);
        return LeftPlayer.MyGold - before;
    }
}
