/*
 * Checks the buffs that guard, heal or revive a unit by staging small fights and comparing exact
 * hit-point losses. A test applies rows to Me or Foe with the helpers inherited from StagedBattle,
 * lands blows, lets time pass and then reads the loss, the hit points, the marks or the buff
 * itself. xUnit builds a new instance for each test, but the steps inside one share both units and
 * their buffs, so their order matters. The expected numbers rest on an ordinary blow of 100
 * against a unit of 1000 hit points.
 */
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

public sealed class DefenceBuffTests : StagedBattle
{
    [BuffFact(Kind.ShieldBuff)]
    public void AShieldAbsorbsUntilItBreaksOrRunsOut()
    {
        var shield = Apply(Kind.ShieldBuff, Shield(150));
        // The 150 absorbs the whole first blow, then its last 50 from the second, and has nothing
        // left for the third.
        Assert.Equal([0, 50, 100], Hits(3, Foe, Me));
        Assert.True(shield.IsDead);

        // Here 50 is a percentage of the target's maximum, so the shield holds 500. It covers
        // chaos only, which is why the spell extra of 30 gets through while the 100 of chaos
        // beside it is absorbed.
        Apply(
            Kind.ShieldBuff,
            new()
            {
                ShieldValue = 50,
                ShieldAttr = eShieldAttr.TargetMaxHp,
                ShieldType = [eAddHarmType.Chaos],
            }
        );
        Assert.Equal([0, 0], Hits(2, Foe, Me));
        Assert.Equal(30, Hit(Foe, Me, extra: 30));
        // Three blows have used 300 of the 500, so the full loss that follows comes from time
        // running out, not from wear.
        Expire();
        Assert.Equal(100, Hit(Foe, Me));
    }

    /// <summary>
    /// Shields do not hand a remainder on to each other. Both spend their 100 on the first blow, so
    /// the second meets none; if they took turns, both blows would cost 0.
    /// </summary>
    [Fact]
    public void EachShieldAbsorbsTheWholeHit()
    {
        Apply(Kind.ShieldBuff, Shield(100));
        Apply(Kind.ShieldBuff, Shield(100));
        Assert.Equal([0, 100], Hits(2, Foe, Me));
    }

    [BuffFact(Kind.FlameShieldBuff, Kind.LavaHeartBuff, Kind.FlameShieldDispelBuff)]
    public void AFlameShieldWaitsToBeToppedUpUntilItsOwnDispelEndsIt()
    {
        var flame = Apply(Kind.FlameShieldBuff, Shield(100));
        Assert.Equal([0, 100], Hits(2, Foe, Me));

        // The empty shield is still there to take the heart's 250, and neither the plain dispel
        // nor time removes it. The next blow leaves 150, enough for one more, so the loss of 100
        // further down is the work of the special dispel.
        Apply(Kind.LavaHeartBuff, Shield(250));
        Apply(Kind.DispelBuff, new() { DispelBuffID = [flame.ID] });
        Expire();
        Assert.Equal(0, Hit(Foe, Me));

        var stun = Apply(Kind.StateBuff, new() { StateType = eSpecialAttri.stun });
        Apply(Kind.FlameShieldDispelBuff, new() { DispelBuffID = [flame.ID, stun.ID] });
        Assert.Equal(100, Hit(Foe, Me));
        Assert.True(flame.IsDead && stun.IsDead);
        Assert.True(Me.Stats.IsStun(), "This dispel leaves states on.");
    }

    [BuffFact(Kind.AddFlameSkillBuff)]
    public void AFlameSkillShieldsByItsGiversSizeAndANewLifeRenewsIt()
    {
        int shield = Define(Kind.FlameShieldBuff, new() { ShieldType = [eAddHarmType.All], MaxCount = 2 });
        int flame = Define(
            new DataSkill
            {
                Type = (int)eSkillType.Flame,
                TargetType = eTargetType.EnemyRangeAndSelf,
                MaxCastCount = 1,
                FriendBuffId = [shield],
                EnemyBuffId = [shield],
            }
        );
        // The 15 comes out as a shield of 150, which is 15 % of 1000 hit points: the two blows
        // below cost 0 and then 50.
        Apply(Kind.AddFlameSkillBuff, new() { AddSkillID = flame, ShieldValue = 15 });
        Expire();
        var skill = Me.Skills!.GetSkill(flame)!;

        Assert.True(skill.CheckCondition());
        // The skill's EnemyBuffId names the shield as well, so the empty list shows that the foe
        // did not receive it.
        Assert.Empty(Foe.Buffs!.BuffList);
        Assert.Equal([0, 50], Hits(2, Foe, Me));
        Assert.Equal(1, skill.CastCount);

        // The counter stands at 1 before this death, so the 0 afterwards can only come from the
        // revival.
        Apply(Kind.ReliveBuff, new());
        Kill(Me, Foe);
        Assert.Equal(0, skill.CastCount);
    }

    [BuffFact(Kind.RecoverShieldBuff)]
    public void ABrokenRecoveringShieldRefillsAfterItsResetTime()
    {
        Apply(Kind.RecoverShieldBuff, new() { ShieldValue = 15, ResetTime = 2 }, seconds: 2.5f);
        Assert.Equal([0, 50], Hits(2, Foe, Me));
        // A frame is 0.1 s. Nineteen frames after the break the reset time of 2 s is not yet over,
        // and the single frame further down completes it.
        Step(19);
        Assert.Equal(100, Hit(Foe, Me));
        Step();
        Assert.Equal(0, Hit(Foe, Me));
        // The refilled shield still holds 50, so the last blow would cost only 50 if the buff had
        // not ended.
        Expire();
        Assert.Equal(100, Hit(Foe, Me));
    }

    [BuffFact(Kind.FireShieldBuff)]
    public void AFireShieldRefillsOnlyIfItLastedItsResetTime()
    {
        Apply(
            Kind.FireShieldBuff,
            new()
            {
                ShieldValue = 80,
                ShieldType = [eAddHarmType.All],
                ResetTime = 2,
                AddSkillID = Marker,
            }
        );
        // In the plain reading the clock starts at 1 ms, so 2 s are reached only on frame 21. The
        // shield of 80 then breaks, lets 20 through and refills at once.
        Step(21);
        Assert.Equal(20, Hit(Foe, Me));
        Assert.True(Holds(Me, Marker));

        // The refilled 80 breaks straight away, well inside the reset time, so the shield ends and
        // takes its marker with it.
        Assert.Equal([20, 100], Hits(2, Foe, Me));
        Assert.False(Holds(Me, Marker));
    }

    [BuffFact(Kind.AddHarmBuff, Kind.ReduceHarmBuff, Kind.ParryBuff)]
    public void HarmEntriesApplyToThePartsOfAHitThatTheyName()
    {
        // A melee unit's normal attack on a lightly armoured melee unit: 100 of chaos and 40 of spell, each ± 50 %.
        (eAddHarmType Entry, float Change)[] cases =
        [
            (eAddHarmType.All, 70),
            (eAddHarmType.Chaos, 50),
            (eAddHarmType.Spell, 20),
            (eAddHarmType.Magic, 0),
            (eAddHarmType.AtkerMelee, 70),
            (eAddHarmType.AtkerRemote, 0),
            (eAddHarmType.NolmalAtk, 70),
            (eAddHarmType.SkillAtk, 0),
            (eAddHarmType.Light, 70),
            (eAddHarmType.Heavy, 0),
            (eAddHarmType.DeferMelee, 70),
            (eAddHarmType.DeferRemote, 0),
        ];
        // The attacker carries the increase and the target the two guards. Each buff is removed
        // before the next is applied, because their rates would otherwise add up. For Chaos, 50 %
        // of the 100 moves the loss from 140 to 190, then to 90 under either guard.
        foreach (var (entry, change) in cases)
        {
            Apply(
                Kind.AddHarmBuff,
                new()
                {
                    AddHarmType = [entry],
                    AddHarmRate = [50],
                    AddHarmValue = [0],
                },
                Foe
            );
            Assert.Equal(140 + change, Hit(Foe, Me, extra: 40));
            Expire();

            foreach (var type in new[] { Kind.ReduceHarmBuff, Kind.ParryBuff })
            {
                var guard = Apply(
                    type,
                    new()
                    {
                        ReduceHarmType = [entry],
                        ReduceHarmRate = [50],
                        ReduceHarmValue = [0],
                    }
                );
                Assert.Equal(140 - change, Hit(Foe, Me, extra: 40));
                guard.Delete(false);
            }

            // The first three rounds cost 350, 370 and 400, so without this refill the target
            // would run out of hit points in the third.
            Me.Stats.SetHp(1000);
        }

        // SelfAtkRate takes 30 % of the owner's own attack of 100 off the base part, leaving 70.
        // The flat value counts in hundredths, so 500 takes 5 off the 40 of spell.
        Apply(
            Kind.ReduceHarmBuff,
            new()
            {
                ReduceHarmType = [eAddHarmType.SelfAtkRate, eAddHarmType.Spell],
                ReduceHarmRate = [30, 0],
                ReduceHarmValue = [0, 500],
            }
        );
        Assert.Equal(70 + 35, Hit(Foe, Me, extra: 40));
    }

    [BuffFact(Kind.ImmuneDamageBuff)]
    public void ImmunityGoesByDamageTypeOrByAttackType()
    {
        Apply(Kind.ImmuneDamageBuff, new() { ImmuneDamType = (int)eDamageType.Skill });
        // This row ignores the damage type and looks for a spell part. The row before it names no
        // attack type and so stops skill damage of every type, including the 500 of magic below.
        Apply(
            Kind.ImmuneDamageBuff,
            new() { ImmuneDamType = CommonDef.SkipImmuneDamType, ImmuneAtkType = (int)eAttackType.Spell }
        );
        Apply(Kind.SkillDamageBuff, new() { DamageValue = 500, DamageType = eAttackType.Magic }, by: Foe);
        Assert.Equal(1000, Me.Stats.CurHp);
        // One matching part voids the whole hit: the extra 40 of spell brings the loss to 0, where
        // a plain blow costs 100.
        Assert.Equal((100, 0), (Hit(Foe, Me), Hit(Foe, Me, extra: 40)));

        Step(11);
        Assert.Equal(140, Hit(Foe, Me, extra: 40));
    }

    [BuffFact(Kind.SpikeArmourBuff)]
    public void ThornsHurtTheAttacker()
    {
        Apply(Kind.SpikeArmourBuff, new() { AddHarmValue = [30], AddSkillID = DamageSkill() });
        Hit(Foe, Me);
        Expire();
        Assert.Equal(970, Foe.Stats.CurHp);

        // The thorns have run out, so this blow must leave the attacker at 970.
        Hit(Foe, Me);
        Expire();
        Assert.Equal(970, Foe.Stats.CurHp);
    }

    [Fact]
    public void TwoThornUnitsFightToTheDeathWithoutRecursion()
    {
        // The answer carries a base part and lands at once, so it sets off the other's thorns from within.
        int sting = Define(Kind.SkillDamageBuff, new() { IsBaseAtk = true }, seconds: 0);
        int skill = Define(
            new DataSkill
            {
                Type = (int)eSkillType.DynamicDamage,
                TargetType = eTargetType.Self,
                FriendBuffId = [sting],
            }
        );
        int thorns = Define(Kind.SpikeArmourBuff, new() { AddSkillID = skill }, seconds: -1);
        Actor[] pair = [Spawn(Left, -10, peaceful: false), Spawn(Right, -9.5f, peaceful: false)];
        foreach (var unit in pair)
            Apply(thorns, unit, unit);

        Hit(pair[0], pair[1]);
        // The blow costs the second unit 100, its thorns cost the first 100, and the first unit's
        // thorns cost the second another 100. The chain stops there, because the second unit's
        // thorns do not answer again from within their own answer.
        Assert.Equal([900, 800], pair.Select(unit => unit.Stats.CurHp));

        Step(60);
        Assert.Contains(pair, unit => unit.Dead);
    }

    [BuffFact(Kind.IceCrystalShieldBuff)]
    public void AnIceCrystalAnswersOneKindOfWeapon()
    {
        var archer = Spawn(Right, 6, id: Shooter);
        // The entry names ranged attackers, so the melee blow leaves no mark. The archer's second
        // shot comes after the buff has ended, which keeps its count at 1.
        Apply(Kind.IceCrystalShieldBuff, new() { AddHarmType = [eAddHarmType.DeferRemote], AddSkillID = Marker });
        Hit(Foe, Me);
        Hit(archer, Me);
        Expire();
        Hit(archer, Me);
        Assert.Equal((0, 1), (Marks(Foe), Marks(archer)));
    }

    [BuffFact(Kind.HitHealBuff, Kind.HitHealAttackCountAttrBuff)]
    public void LifeStealLastsItsTimeOrItsHits()
    {
        Me.Stats.SetHp(500);
        // Only the skill part feeds this heal: 50 % of 40 gives 20, and the 100 of base gives
        // nothing.
        Apply(Kind.HitHealBuff, new() { HitHealType = eHitHealType.Skill, HitHealRate = 50 });
        Hit(Me, Foe, extra: 40);
        Expire();
        Hit(Me, Foe, extra: 40);
        Assert.Equal(520, Me.Stats.CurHp);

        // The counted kind rounds its rate to a whole number, halves to even, so 2.5 becomes 2.
        // Three of the five blows heal 2 each, 6 in all.
        Apply(Kind.HitHealAttackCountAttrBuff, new() { HitHealRate = 2.5f, AttackCount = 3 });
        Hits(5, Me, Foe);
        Assert.Equal(526, Me.Stats.CurHp);
    }

    [BuffFact(Kind.CureBuff)]
    public void ACureIsAPercentageOfWhatItsRowNames()
    {
        // The giver and the target get different figures so that no two bases can be confused: the
        // giver has 3000 maximum, 1000 current and an attack raised from 100 to 200. The target's
        // cure rate of 100 doubles every heal.
        Foe.Stats.Set(AttriType.maxHp, 3000);
        Foe.Stats.Add(AttriType.atkRate, 100);
        Me.Stats.Set(AttriType.cureRate, 100);
        (eCureAttr Basis, float Healed)[] cases =
        [
            (eCureAttr.FixedValue, 5),
            (eCureAttr.SelfCurHp, 50),
            (eCureAttr.TargetCurHp, 10),
            (eCureAttr.SelfMaxHp, 150),
            (eCureAttr.TargetMaxHp, 50),
            (eCureAttr.SelfBaseAtk, 5),
            (eCureAttr.SelfCurAtk, 10),
            (eCureAttr.DynamicVlue, 0),
        ];
        foreach (var (basis, healed) in cases)
        {
            // TargetCurHp reads this value, 5 % of 200 being 10, so it has to be restored before
            // each row.
            Me.Stats.SetHp(200);
            Apply(Kind.CureBuff, new() { CureValue = 5, CureAttr = basis }, by: Foe);
            Assert.Equal(200 + 2 * healed, Me.Stats.CurHp);
        }
    }

    [BuffFact(Kind.AblutionTargetBuff, Kind.ShareCureBuff)]
    public void ACleansingHealIsSharedAmongThoseNearby()
    {
        Actor[] wounded = [Me, Spawn(Left, 1), Spawn(Left, -1)];
        foreach (var unit in wounded)
            unit.Stats.SetHp(100);
        int share = Define(Kind.ShareCureBuff, new() { CureAttr = eCureAttr.DynamicVlue, FirstEffectTime = [0.1f] });
        int cure = Define(
            new DataSkill
            {
                Type = (int)eSkillType.ShareCure,
                TargetType = eTargetType.MyRange,
                FriendBuffId = [share],
            }
        );

        Apply(
            Kind.AblutionTargetBuff,
            new()
            {
                AddSkillID = cure,
                AddAttriDynamicValue = 100,
                AddExternSkillID = [Marker],
            }
        );
        Expire();
        // The three units split 100 evenly and the fraction is dropped, which gives 33 each.
        Assert.All(wounded, unit => Assert.Equal(133, unit.Stats.CurHp));
        Assert.Equal(1, Marks(Me));
    }

    [BuffFact(Kind.RecoverFixedHpBuff)]
    public void FixedHitPointsReachTheOwnerAndTheGods()
    {
        float full = God(Right).Stats.MaxHp;
        // For a god of war the number is added, here as a loss of 300.
        Apply(Kind.RecoverFixedHpBuff, new() { AddAttriDynamicType = (int)eAddHpType.EnemyGodOfWar, AddNum = [-300] });
        Assert.Equal(full - 300, God(Right).Stats.CurHp);

        // The first number sets the owner to 40 % of its maximum, the second is added to its god.
        // Only 300 of the 500 fits, since the god stops at its maximum.
        Apply(
            Kind.RecoverFixedHpBuff,
            new() { AddAttriDynamicType = (int)eAddHpType.SelfAndGodOfWar, AddNum = [40, 500] },
            Foe
        );
        Assert.Equal((400, full), (Foe.Stats.CurHp, God(Right).Stats.CurHp));

        // Setting the share to 0 kills, and the death is credited to the giver of the buff. A
        // frame runs before it is checked.
        Apply(Kind.RecoverFixedHpBuff, new() { AddNum = [0] }, by: Foe);
        Step();
        Assert.True(Me.Dead);
        Assert.Same(Foe, Me.Killer);
    }

    [BuffFact(Kind.ReliveBuff)]
    public void ASecondLifeIsUsedOnce()
    {
        // The buff has no time limit, so the second death is final because the life was spent, not
        // because it expired.
        Apply(Kind.ReliveBuff, new(), seconds: -1);
        Kill(Me, Foe);
        Assert.Equal((false, 1000), (Me.Dead, Me.Stats.CurHp));

        Kill(Me, Foe);
        Assert.True(Me.Dead);
    }

    [BuffFact(Kind.GargoyleBuff)]
    public void AGargoyleWakesHealed()
    {
        Apply(Kind.GargoyleBuff, new() { AddSkillID = Marker });
        Hits(4, Foe, Me);
        Assert.Equal((600, 0), (Me.Stats.CurHp, Marks(Me)));
        Expire();
        Assert.Equal((1000, 1), (Me.Stats.CurHp, Marks(Me)));
        // 60 is the share held before waking, 600 of 1000, although the unit is full again by now.
        Assert.Equal(60, Me.Stats.Get(AttriType.curHPRate), 0.01);
    }

    /// <summary>
    /// ShieldAttr stays unset, so the value counts as plain hit points, not as a percentage.
    /// </summary>
    private static DataBuff Shield(int value) => new() { ShieldValue = value, ShieldType = [eAddHarmType.All] };
}
