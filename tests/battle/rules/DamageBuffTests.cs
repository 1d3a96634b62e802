/*
 * Checks what each kind of damage buff costs its victim, and what it does besides, such as healing
 * the dealer, setting a cooldown or casting a further skill. Single hits go through `Suffer`,
 * which applies a buff from the foe and returns the hit points lost, while buffs that act over
 * time are applied and then stepped or expired. The expected figures rest on units that start with
 * 1000 hit points and an attack of 100. Hit points carry over between the hits of a test unless it
 * sets them again.
 */
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

public sealed class DamageBuffTests : StagedBattle
{
    /// <summary>
    /// A value of 10 is 10 points for `FixedValue` and 10 percent for the others: of the attack of
    /// 100, of 150 once the rate is added, and of 1000 maximum, 400 lost or 600 current hit points.
    /// </summary>
    [BuffFact(Kind.SkillDamageBuff)]
    public void SkillDamageIsAPercentageOfWhatItsRowNames()
    {
        Foe.Stats.Add(AttriType.atkRate, 50);
        (eDamageAttr Basis, float Lost)[] cases =
        [
            (eDamageAttr.FixedValue, 10),
            (eDamageAttr.BaseAtk, 10),
            (eDamageAttr.CurAtk, 15),
            (eDamageAttr.TargetMaxHp, 100),
            (eDamageAttr.TargetLostHp, 40),
            (eDamageAttr.TargetCurrentHp, 60),
        ];
        foreach (var (basis, lost) in cases)
        {
            // Reset before each case, because the hit before it would shift the lost and current
            // hit points that the last rows measure.
            Me.Stats.SetHp(600);
            Assert.Equal(lost, Suffer(Kind.SkillDamageBuff, new() { DamageValue = 10, DamageAttr = basis }));
        }
    }

    /// <summary>
    /// The victim stands beyond the ring of 4 and within that of 16, so the outer ring's factor
    /// applies: 50 percent of 100, then 25 percent of 100. Against a god `AtkGodCeil` takes the
    /// place of the damage, and 300 is lost instead of 1.
    /// </summary>
    [Fact]
    public void SkillDamageWeakensByRingAndIsReplacedOnAGod()
    {
        Assert.Equal(
            50,
            Suffer(
                Kind.SkillDamageBuff,
                new()
                {
                    DamageValue = 100,
                    Fareal = 4,
                    Harea = 16,
                    Hfact = 50,
                }
            )
        );
        Assert.Equal(
            25,
            Suffer(
                Kind.SkillDamageBuff,
                new()
                {
                    DamageValue = 100,
                    Harea = 4,
                    Qarea = 16,
                    Qfact = 25,
                }
            )
        );

        var god = God(Left);
        // Without this the god's defence could change the 300.
        god.Stats.Set(AttriType.defNum, 0);
        Assert.Equal(
            300,
            Suffer(
                Kind.SkillDamageBuff,
                new()
                {
                    DamageValue = 1,
                    AtkGodCeil = 300,
                    IsBuff = true,
                },
                god
            )
        );
    }

    [BuffFact(Kind.NormalDamageBuff)]
    public void NormalDamageIsTheAttackPlusAValueOrAFraction()
    {
        Assert.Equal(130, Suffer(Kind.NormalDamageBuff, new() { DamageValue = 30 }));
        // The attack of 100 plus a quarter of 1000. The victim is down to 870 by now, so the
        // fraction is not taken of its current hit points.
        Assert.Equal(350, Suffer(Kind.NormalDamageBuff, new() { DamageValue = 0.25f }));
    }

    /// <summary>
    /// Operation 1 doubles the attack of 100 although no critical rate was set. Operation 2 keeps
    /// it at 100 even with a rate of 100. A row without an operation deals nothing.
    /// </summary>
    [BuffFact(Kind.CritBuff)]
    public void ACriticalStrikeCanBeForcedOrForbidden()
    {
        Assert.Equal(200, Suffer(Kind.CritBuff, new() { IsBaseAtk = true, DamageOpType = [1] }));
        Foe.Stats.Set(AttriType.critRate, 100);
        Assert.Equal(100, Suffer(Kind.CritBuff, new() { IsBaseAtk = true, DamageOpType = [2] }));
        Assert.Equal(0, Suffer(Kind.CritBuff, new() { IsBaseAtk = true }));
    }

    [BuffFact(Kind.SpecialCritBuff)]
    public void ASpecialCritFloatsItsNumber()
    {
        Assert.Equal(40, Suffer(Kind.SpecialCritBuff, new() { DamageValue = 40, DevourCDHP = [3] }));
        Assert.Equal([(int)eFloatWordType.SpecialCrit], Sent(BattleEventType.FloatWord, 0));
        Assert.Equal([3], Sent(BattleEventType.FloatWord, 2));
    }

    /// <summary>
    /// The rates are the victim's and they add up: fire takes 100 plus 50 percent, and the hero
    /// variant adds its 25 to that for 175. Multiplying them would give 187.5.
    /// </summary>
    [BuffFact(Kind.FireDamageBuff, Kind.FireHeroDamageBuff)]
    public void FireFindsItsVictimsWeaknesses()
    {
        Me.Stats.Set(AttriType.fireDamageAddRate, 50);
        Me.Stats.Set(AttriType.fireHeroDamageAddRate, 25);
        Assert.Equal(150, Suffer(Kind.FireDamageBuff, new() { DamageValue = 100 }));
        Assert.Equal(175, Suffer(Kind.FireHeroDamageBuff, new() { DamageValue = 100 }));
    }

    [BuffFact(Kind.SkillDamageExtBuff)]
    public void AChanceHitIsLikelierOnTheWounded()
    {
        // One chance in 99, but a certainty at half the hit points or less.
        DataBuff Row() => new() { DamageValue = 10, ExpandSpecial = [1, 200, 50, 99] };
        // A miss costs nothing and a hit costs 20, which is 200 percent of 10, so this allows one
        // hit in ten tries.
        Assert.InRange(Enumerable.Range(0, 10).Sum(_ => Suffer(Kind.SkillDamageExtBuff, Row())), 0, 20);

        // 505 is 50.5 percent of the maximum and still counts as 50, so already the first of the
        // ten hits is certain.
        Me.Stats.SetHp(505);
        Assert.Equal(200, Enumerable.Range(0, 10).Sum(_ => Suffer(Kind.SkillDamageExtBuff, Row())));
    }

    /// <summary>
    /// The foe's maximum is 2000 after the addition. The first buff takes 10 percent of that total,
    /// 200; the second, whose `AddAttri` ends in 1, takes 1 percent of only 1000, which is 10. The
    /// skills that deal the damage are gone again afterwards.
    /// </summary>
    [BuffFact(Kind.ConvertAttriDamBuff, Kind.DynamicSkillDamageBuff)]
    public void ACastersAttributeBecomesDamage()
    {
        Foe.Stats.Add(AttriType.maxHp, 1000);
        Apply(
            Kind.ConvertAttriDamBuff,
            new()
            {
                AddAttri = [(int)AttriType.maxHp, 0],
                AddNum = [10],
                AddSkillID = DamageSkill(),
            },
            by: Foe
        );
        Apply(
            Kind.ConvertAttriDamBuff,
            new()
            {
                AddAttri = [(int)AttriType.maxHp, 1],
                AddNum = [1],
                AddSkillID = DamageSkill(),
            },
            by: Foe
        );
        Expire();
        Assert.Equal(1000 - 200 - 10, Me.Stats.CurHp);
        Assert.Empty(Me.Skills!.UnitAllSkills);
    }

    [BuffFact(Kind.PoisonDragonBuff)]
    public void PoisonStrikesWhenItRunsOutAndBurstsOnceWhenItsCarrierDies()
    {
        var neighbour = Spawn(Left, 1);
        int poison = Define(
            Kind.PoisonDragonBuff,
            new()
            {
                DamageValue = 300,
                AddAttriDynamicValue = 50,
                AddSkillID = DamageSkill(eTargetType.MyRangeExcludeSelf),
            }
        );
        Apply(poison, Me, Foe);
        Expire();
        // The carrier outlived the poison, so it lost 300 and nothing burst onto the neighbour.
        Assert.Equal((700, 1000), (Me.Stats.CurHp, neighbour.Stats.CurHp));

        // Exactly what the poison takes, so the carrier dies of it and the burst costs the
        // neighbour 50.
        Me.Stats.SetHp(300);
        Apply(poison, Me, Foe);
        Step(15);
        Assert.True(Me.Dead);
        Assert.Equal(950, neighbour.Stats.CurHp);

        var slain = Spawn(Left, 2);
        Apply(poison, slain, Foe);
        // Killed before the poison runs out. The neighbour loses 50 once more; a second burst at
        // the poison's end would leave it at 850.
        Kill(slain, Foe);
        Step(15);
        Assert.Equal(900, neighbour.Stats.CurHp);
    }

    [BuffFact(Kind.LotusFireBaseBuff)]
    public void LotusFireBurnsAtEveryApplicationAndOnceMoreAtItsEnd()
    {
        Apply(
            Kind.LotusFireBaseBuff,
            new()
            {
                DamageValue = 7,
                AddAttriDynamicValue = 50,
                IntervalTime = [0.55f],
            },
            by: Foe
        );
        Step(30);
        // Two applications at 50 each, then 7 at the end. The 30 steps reach well past that end,
        // so a further application would show.
        Assert.Equal(1000 - 50 - 50 - 7, Me.Stats.CurHp);
    }

    /// <summary>
    /// The threshold is 50 percent, with fractions dropped. At 510 hit points the share is 51, and
    /// the lighter buff takes 1 off the attack of 100. At 509 it is 50.9, which counts as 50, and
    /// the heavier one takes 20 more.
    /// </summary>
    [BuffFact(Kind.PoisonErodeBuff)]
    public void ErosionPicksItsBuffByHitPoints()
    {
        int erosion = Define(
            Kind.PoisonErodeBuff,
            new() { ExpandSpecial = [50, Define(Kind.AttriBuff, Attack(-20)), Define(Kind.AttriBuff, Attack(-1))] }
        );
        Me.Stats.SetHp(510);
        Apply(erosion, Me, Foe);
        Assert.Equal(99, Me.Stats.BaseAtk);

        Me.Stats.SetHp(509);
        Apply(erosion, Me, Foe);
        Assert.Equal(79, Me.Stats.BaseAtk);
    }

    [BuffFact(Kind.AnnihilateBuff, Kind.AnnihilateExBuff)]
    public void ADevouredUnitGetsNoSecondLifeAndFeedsItsDevourer()
    {
        var devour = Foe.Skills!.AddSkill(Define(new DataSkill { CD = 20 }), null)!;
        devour.SetSkillCD(20);
        Foe.Stats.SetHp(100);
        Me.Stats.SetHp(250.8f);
        Apply(Kind.ReliveBuff, new());
        Apply(Kind.AnnihilateExBuff, new() { DevourCDSkillID = [devour.SkillData.ID], DevourCDRatio = [50] }, by: Foe);
        // The victim's 250.8 hit points over half of the devourer's 1000, times the cooldown of
        // 20, leave about 10 seconds.
        Assert.Equal(250.8f / 500 * 20, devour.CurCDTime, 0.001);
        // The devourer gains 250, without the fraction of 250.8.
        Assert.Equal(350, Foe.Stats.CurHp);

        var second = Spawn(Left, 1);
        // Past its first update: a unit killed before it walks on without hit points.
        Step();
        Apply(Kind.AnnihilateBuff, new(), second, Foe);
        Step(2);
        Assert.True(Me.Dead && second.Dead);
        // The plain kind feeds nobody, so the foe stays at 350 after the second victim, but both
        // victims count as kills.
        Assert.Equal((350, 2), (Foe.Stats.CurHp, RightPlayer.GarrisonKill));
        Assert.Empty(Me.Buffs!.BuffList);
    }

    [Fact]
    public void ADevourerWhoseRatioIsBelowZeroIsReadyAtOnceAndAShareOfNothingLeavesItsCooldown()
    {
        // The remaining cooldown is the victim's hit points over the ratio's share of the devourer's maximum.
        // A share of nothing, by the ratio or by the maximum, leaves the cooldown as it was.
        float max = Foe.Stats.MaxHp;
        (int Ratio, float CasterMax, float Remaining)[] cases =
        [
            (-50, max, 1000 / (max * -50 / 100) * 20),
            (0, max, 20),
            (50, 0, 20),
        ];
        foreach (var (ratio, casterMax, remaining) in cases)
        {
            Foe.Stats.Set(AttriType.maxHp, casterMax);
            var devour = Foe.Skills!.AddSkill(Define(new DataSkill { CD = 20 }), null)!;
            devour.SetSkillCD(20);
            var victim = Spawn(Left, 1);
            Apply(
                Kind.AnnihilateBuff,
                new() { DevourCDSkillID = [devour.SkillData.ID], DevourCDRatio = [ratio] },
                victim,
                Foe
            );
            Assert.Equal(remaining, devour.CurCDTime, 0.001);
            // Takes the skill away so that the next case starts with its own alone.
            Foe.Skills.RemoveSkill(devour.SkillData.ID);
        }
    }

    [Fact]
    public void AProjectileThatCastsABuffAnswersForItAsItselfAndNotAsItsLauncher()
    {
        // Makes a kill by the foe itself hide the death. If the arrow's kill were credited to its
        // launcher, the first victim's action would change as well; the last assertion shows that
        // the setting works.
        Foe.BuildingData!.KilleePlayDeadAct = 0;
        Apply(Kind.ProjectileBuff, new() { ProjectileID = Arrow }, by: Foe);
        var arrow = Game.Battle.UpdateActorList.OfType<BulletActor>().Single();
        // Drops what the launch sent, so that only the arrow's own buff could supply a floating
        // word.
        Game.Events.Clear();

        // A projectile has nobody to show a floating word to, and no building row that hides a death.
        Apply(Define(Kind.SpecialCritBuff, new() { DamageValue = 40, DevourCDHP = [3] }), Me, arrow);
        Assert.Empty(Sent(BattleEventType.FloatWord, 0));
        int shown = Me.PlayDeadAction;
        Apply(Define(Kind.AnnihilateBuff, new()), Me, arrow);
        Assert.Equal(shown, Me.PlayDeadAction);

        var second = Spawn(Left, 1);
        Apply(Define(Kind.AnnihilateBuff, new()), second, Foe);
        Assert.Equal((int)eDeadActionType.None, second.PlayDeadAction);
    }

    /// <summary>
    /// Each burn takes a percentage of 1000: 1 at first, 2 more each time, and no more growth after
    /// three steps, hence 10, 30, 50, 70, 70. One burn a second makes five in 40 steps, the first
    /// at once.
    /// </summary>
    [BuffFact(Kind.BurnLifeBuff)]
    public void BurningLifeGrowsToItsCapAndEndsOnlyWhenRemoved()
    {
        var burn = Apply(Kind.BurnLifeBuff, new() { ExpandSpecialFloat = [1, 1, 2, 3] }, by: Foe);
        Step(40);
        Assert.Equal(1000 - 10 - 30 - 50 - 70 - 70, Me.Stats.CurHp);

        // Two more seconds would cost another 140 if the buff were still burning.
        burn.Delete(false);
        Step(20);
        Assert.Equal(770, Me.Stats.CurHp);
    }

    [BuffFact(Kind.HitHealDamageBuff)]
    public void AMarkedVictimTakesMoreAndHealsTheDealer()
    {
        int mark = Define(Kind.CommonFlagBuff, new());
        DataBuff Row() => new() { DamageValue = 100, ExpandSpecial = [5, 50, mark] };
        Foe.Stats.SetHp(500);
        Apply(mark, Me, Foe);
        // The mark was applied in this same step and does not count yet, so the hit neither grows
        // nor heals.
        Assert.Equal(100, Suffer(Kind.HitHealDamageBuff, Row()));

        Step();
        // Now the mark counts: 50 percent more damage makes 150, and the dealer heals by 5 percent
        // of 1000, from 500 to 550.
        Assert.Equal(150, Suffer(Kind.HitHealDamageBuff, Row()));
        Assert.Equal(550, Foe.Stats.CurHp);
    }

    /// <summary>The hit points that one application by the foe costs.</summary>
    private float Suffer(Kind type, DataBuff row, Actor? victim = null)
    {
        // Hits `Me` unless told otherwise. The loss is the difference in hit points around the
        // call, so only damage dealt at once is seen, and rounding to two places hides float
        // noise.
        victim ??= Me;
        float before = victim.Stats.CurHp;
        Apply(type, row, victim, Foe, seconds: 0);
        return MathF.Round(before - victim.Stats.CurHp, 2);
    }
}
