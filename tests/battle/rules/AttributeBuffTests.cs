/*
 * Checks what buffs that change attributes, states, looks or sides do to a unit, and what is left
 * of them once they end. StagedBattle supplies the stage: Me on the left, Foe on the right, and
 * the helpers that define a row, apply it and advance frames. A test applies rows, steps to just
 * before or after an expected end, then reads stats, stores or sent events. A frame is a tenth of
 * a second and a row given no duration lasts one second, so nine steps still show a change and the
 * tenth ends it. Me starts with 100 attack and 1000 hit points.
 */
using static BattleManager.AttriType;
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

public sealed class AttributeBuffTests : StagedBattle
{
    [BuffFact(Kind.AttriBuff, Kind.HomeAreaBuff)]
    public void AnAttributeChangeIsTakenBackAtItsEndOrWhenItsTypeIsDeleted()
    {
        Apply(Kind.AttriBuff, Attack(10));
        // A duration of -1 has no end of its own, so this change outlives the first and needs the
        // deletion by type below.
        Apply(Kind.HomeAreaBuff, Attack(5), seconds: -1);
        Step(9);
        Assert.Equal(115, Me.Stats.BaseAtk);

        Step();
        Assert.Equal(105, Me.Stats.BaseAtk);

        Me.Buffs!.DeleteBuffByType(Kind.HomeAreaBuff);
        Assert.Equal(100, Me.Stats.BaseAtk);
    }

    /// <summary>
    /// The row adds 10 on application and again after each second, so attack goes 110, 120, 130 by
    /// frame 20. The end subtracts AddNum once, not once per application, and 20 of the 30 stay on
    /// the unit.
    /// </summary>
    [Fact]
    public void AnIntervalStacksTheChangeButTheEndTakesBackOneSet()
    {
        Apply(
            Kind.AttriBuff,
            new()
            {
                AddAttri = [(int)atkValue],
                AddNum = [10],
                IntervalTime = [1],
            },
            seconds: 2.5f
        );
        Step(24);
        Assert.Equal(130, Me.Stats.BaseAtk);
        // Two steps, since a timer ends only when its summed time exceeds the duration, which can
        // take one frame more than plain division says.
        Step(2);
        Assert.Equal(120, Me.Stats.BaseAtk);
    }

    [BuffFact(Kind.AttackCountAttriBuff)]
    public void ACountedBonusLastsForThatManyHits()
    {
        Apply(
            Kind.AttackCountAttriBuff,
            new()
            {
                AddAttri = [(int)atkValue],
                AddNum = [50],
                AttackCount = 2,
            }
        );
        // Damage equals attack here: two hits at 100 + 50 spend the count, and the third falls
        // back to 100.
        Assert.Equal([150, 150, 100], Hits(3, Me, Foe));
    }

    [BuffFact(Kind.DodgeCountAttriBuff)]
    public void ACountedDodgeLastsForThatManyDodges()
    {
        Apply(
            Kind.DodgeCountAttriBuff,
            new()
            {
                AddAttri = [(int)dodgeRate],
                AddNum = [100],
                DodgeCount = 2,
            }
        );
        // Foe attacks, because the count belongs to the defender: a dodge rate of 100 turns two
        // hits into 0 damage, and the third lands in full.
        Assert.Equal([0, 0, 100], Hits(3, Foe, Me));
    }

    /// <summary>
    /// The two kinds treat a zero count differently. The hit bonus is not spent by hits at all and
    /// outlives three of them. The dodge still works once, so the first hit does 0, but that dodge
    /// ends it and the second hit lands for 100.
    /// </summary>
    [Fact]
    public void ACountOfZeroLeavesAHitBonusToItsTimeButEndsADodgeAtOnce()
    {
        var bonus = Apply(
            Kind.AttackCountAttriBuff,
            new()
            {
                AddAttri = [(int)atkValue],
                AddNum = [50],
                AttackCount = 0,
            }
        );
        var dodge = Apply(
            Kind.DodgeCountAttriBuff,
            new()
            {
                AddAttri = [(int)dodgeRate],
                AddNum = [100],
                DodgeCount = 0,
            }
        );
        Assert.Equal([150, 150, 150], Hits(3, Me, Foe));
        Assert.Equal([0, 100], Hits(2, Foe, Me));
        Assert.Equal((false, true), (bonus.IsDead, dodge.IsDead));
    }

    [BuffFact(Kind.SpunkHitBuff)]
    public void OnlyOneCasterStacksAMoraleStrike()
    {
        // One row serves all three calls, so only the caster differs. Foe's two strikes take 10
        // each, 100 to 80; the spawned unit's strike between them meets Foe's stack and is neither
        // applied nor filed, hence the count of 2.
        int strike = Define(Kind.SpunkHitBuff, Attack(-10));
        Apply(strike, Me, Foe);
        Apply(strike, Me, Spawn(Right, 5));
        Apply(strike, Me, Foe);
        Assert.Equal(80, Me.Stats.BaseAtk);
        Assert.Equal(2, Me.Filed(Kind.SpunkHitBuff).Count);

        // When the first stack leaves the store, the second misses that tick.
        Step(11);
        Assert.Equal(100, Me.Stats.BaseAtk);
        Assert.Empty(Me.Filed(Kind.SpunkHitBuff));
    }

    [BuffFact(Kind.SpunkHitBuff)]
    public void AMoraleStrikeThatMeetsAnotherCastersStackEndsWithoutTakingItsEarlierChangeBack()
    {
        var first = Attack(-10);
        first.IntervalTime = [0.5f];
        Apply(Define(Kind.SpunkHitBuff, first, seconds: 10), Me, Foe);
        var late = Attack(-10);
        // A first effect after 5 seconds files this stack without touching attack, so it can wait
        // beside Foe's stack instead of being turned away on application.
        late.FirstEffectTime = [5];
        Apply(Define(Kind.SpunkHitBuff, late, seconds: 10), Me, Spawn(Right, 5));
        Assert.Equal(90, Me.Stats.BaseAtk);

        // The sixth tick applies the first stack again; it meets the other caster's waiting stack, applies nothing and
        // ends, and what it added before stays.
        Step(6);
        Assert.Equal(90, Me.Stats.BaseAtk);
        Assert.Single(Me.Filed(Kind.SpunkHitBuff));
    }

    /// <summary>
    /// Each full 10 percent of hit points lost is worth 5 attack. At 650 of 1000 the loss is 35
    /// percent, three full tens, so attack is 115; at 850 it is 15 percent, one ten, so 105. The
    /// bonus is worked out afresh, not added up, and still follows after Expire.
    /// </summary>
    [BuffFact(Kind.AttriDynamicBuff)]
    public void ADynamicAttributeFollowsTheLostHitPoints()
    {
        Apply(
            Kind.AttriDynamicBuff,
            new()
            {
                AddAttri = [(int)atkValue],
                AddNum = [5],
                AddAttriDynamicType = 1,
                AddAttriDynamicValue = 10,
            }
        );
        Me.Stats.SetHp(650);
        Expire();
        Assert.Equal(115, Me.Stats.BaseAtk);

        Me.Stats.SetHp(850);
        Step();
        Assert.Equal(105, Me.Stats.BaseAtk);
    }

    /// <summary>
    /// With curHp and maxHp named together, the 60 is a percentage of the maximum taken away: 1000
    /// falls to 400 on application. The interval of 0.25 seconds is passed on the third frame, and
    /// the second 600 kills.
    /// </summary>
    [BuffFact(Kind.AttriDynamicSimpleBuff)]
    public void ADrainKillsInTheNameOfItsCaster()
    {
        Apply(
            Kind.AttriDynamicSimpleBuff,
            new()
            {
                AddAttri = [(int)curHp, (int)maxHp],
                AddNum = [60],
                IntervalTime = [0.25f],
            },
            by: Foe
        );
        Assert.Equal(400, Me.Stats.CurHp);

        Step(4);
        Assert.True(Me.Dead);
        Assert.Same(Foe, Me.Killer);
    }

    /// <summary>
    /// The value replaces the attack of 100, and the end of the duration does not restore it.
    /// </summary>
    [BuffFact(Kind.SetAttriBuff)]
    public void ASetAttributeStays()
    {
        Apply(Kind.SetAttriBuff, Attack(7));
        Expire();
        Assert.Equal(7, Me.Stats.BaseAtk);
    }

    [BuffFact(Kind.CasterAttriBuff, Kind.CommonFlagBuff)]
    public void ADeathHealsTheCasterUnlessItsFlagIsStillUp()
    {
        // The feast sits on the victim with Me as its caster and pays out at the victim's death:
        // 30 percent of 1000 hit points, and the skill that raises the flag on Me. So 500 becomes
        // 800, the next death finds the flag up and heals nothing, and after Expire the third
        // heals up to the cap of 1000.
        int raiseFlag = SelfSkill(Define(Kind.CommonFlagBuff, new()));
        int feast = Define(Kind.CasterAttriBuff, new() { AddNum = [30], AddSkillID = raiseFlag });
        Me.Stats.SetHp(500);

        Assert.Equal(800, HpAfterAVictim());
        Assert.Equal(800, HpAfterAVictim());
        Expire();
        Assert.Equal(1000, HpAfterAVictim());
        Assert.Equal(50, Me.Stats.Get(AttriType.curHPRate));

        // The row must be on the victim before it dies, so each call needs a fresh unit.
        float HpAfterAVictim()
        {
            var victim = Spawn(Right, 5);
            Apply(feast, victim, Me);
            Kill(victim, Me);
            return Me.Stats.CurHp;
        }
    }

    [BuffFact(Kind.StateBuff)]
    public void AStunnedFighterDealsNoDamageUntilItWakes()
    {
        var fighter = Spawn(Left, 2.5f, peaceful: false);
        Apply(Kind.StateBuff, new() { StateType = eSpecialAttri.stun }, fighter, Foe, seconds: 2);
        Step(19);
        Assert.Equal(1000, Foe.Stats.CurHp);

        // The stun ends around frame 20, and the frames left up to 29 give time for exactly one
        // blow of 100.
        Step(10);
        Assert.Equal(900, Foe.Stats.CurHp);
    }

    // A row may name a state that has no name of its own; its buffs switch it like any other, a shorter one that
    // meets a longer leaving it on until the longer ends.
    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(40)]
    [InlineData(-1)]
    public void AStateOfAnyNumberIsHeldByItsBuffsUntilTheLastEnds(int number)
    {
        var state = (eSpecialAttri)number;
        Apply(Kind.StateBuff, new() { StateType = state }, seconds: 2);
        Step(5);
        // The first buff has 1.5 seconds left here, so this one is the shorter. Its second is over
        // by frame 15, where the state must still be on; by frame 25 the first has run out too.
        Apply(Kind.StateBuff, new() { StateType = state }, seconds: 1);
        Step(10);
        Assert.True(Me.Stats.HasSpecialAttri(state));

        Step(10);
        Assert.False(Me.Stats.HasSpecialAttri(state));
    }

    [Fact]
    public void ATauntDrawsTheAttackAndEndsWithItsCaster()
    {
        // 60 seconds is far more than the test runs, so only the caster's death can account for
        // the taunt's end.
        Apply(Kind.StateBuff, new() { StateType = eSpecialAttri.beTaunt }, by: Foe, seconds: 60);
        Assert.Same(Foe, Me.Attack!.Target);

        Kill(Foe, Me);
        Assert.False(Me.Stats.IsTaunt());
        Assert.Empty(Me.Filed(Kind.StateBuff));
    }

    [BuffFact(Kind.ChangeActorPoseStateBuff)]
    public void APoseIsShownWithoutChangingTheState()
    {
        var before = Me.CurrentState;
        List<ActorState> shown = [];
        // Subscribed before the buff is applied, because the pose is announced during Apply, with
        // no step in between.
        Me.ActorChangeStateEvent += shown.Add;

        Apply(Kind.ChangeActorPoseStateBuff, new());
        Assert.Equal([ActorState.Pose], shown);
        Assert.Equal(before, Me.CurrentState);
    }

    [BuffFact(Kind.ImmuneBuildType)]
    public void AttackersOfAnImmuneDamageTypeLookElsewhere()
    {
        var fighter = Spawn(Right, 2, peaceful: false);
        Apply(Kind.ImmuneBuildType, new() { ImmuneBuildType = [(int)eAttackType.Chaos] });
        Assert.Null(fighter.Attack!.CanSenseTarget(-1, 1));

        Expire();
        Assert.Same(Me, fighter.Attack.CanSenseTarget(-1, 1));
    }

    [BuffFact(Kind.ChangeGroupBuff)]
    public void AConvertedUnitChangesSideListAndPlayerAndComesBack()
    {
        Apply(Kind.ChangeGroupBuff, new(), by: Foe);
        Assert.Equal((Right, Left, RightPlayer), (Me.MyGroup, Me.EnemyGroup, Me.Player));
        // Foe is in the right list too, so only membership is checked there. Me was alone on the
        // left, so that list must be empty now and hold Me exactly once afterwards.
        Assert.Contains(Me, Lane.GetActors(Right));
        Assert.Empty(Lane.GetActors(Left));

        Expire();
        Assert.Equal((Left, Right, LeftPlayer), (Me.MyGroup, Me.EnemyGroup, Me.Player));
        Assert.Equal([Me], Lane.GetActors(Left));
        Assert.Equal([(int)Right, (int)Left], Sent(BattleEventType.ChangeGroup, 1));
    }

    /// <summary>
    /// The second conversion, at frame 3, finds the unit already on the right. The first ends at
    /// frame 10 and brings it home; the second runs out about three frames later and must neither
    /// move it again nor list it twice.
    /// </summary>
    [Fact]
    public void AUnitConvertedTwiceFollowsTheFirstConversionHome()
    {
        int charm = Define(Kind.ChangeGroupBuff, new());
        Apply(charm, Me, Foe);
        Step(3);
        Apply(charm, Me, Foe);
        Assert.Equal((Right, RightPlayer), (Me.MyGroup, Me.Player));

        Step(7);
        Assert.Equal((Left, LeftPlayer), (Me.MyGroup, Me.Player));
        Step(10);
        Assert.Equal((Left, LeftPlayer), (Me.MyGroup, Me.Player));
        Assert.Equal([Me], Lane.GetActors(Left));
    }

    [Fact]
    public void AUnitIsConvertedAgainOnceTheConversionThatHeldItIsOver()
    {
        int charm = Define(Kind.ChangeGroupBuff, new());
        Apply(charm, Me, Foe);
        Expire();
        Apply(charm, Me, Foe);
        Assert.Equal((Right, Left, RightPlayer), (Me.MyGroup, Me.EnemyGroup, Me.Player));
        Assert.Contains(Me, Lane.GetActors(Right));

        Expire();
        Assert.Equal((Left, LeftPlayer), (Me.MyGroup, Me.Player));
        Assert.Equal([(int)Right, (int)Left, (int)Right, (int)Left], Sent(BattleEventType.ChangeGroup, 1));
    }

    [Fact]
    public void AConversionThatARepeatOfItsRowRestartsHoldsTheUnitUntilTheRepeatEnds()
    {
        // With these two settings a repeat restarts the running buff instead of adding another.
        // Restarted at frame 3, it ends at frame 13, so the unit is still on the right at frame
        // 10, when the first second is over.
        int charm = Define(Kind.ChangeGroupBuff, new() { MaxCount = 1, IsResetEffectTime = true });
        Apply(charm, Me, Foe);
        Step(3);
        Me.Buffs!.AddBuff(Foe, null, charm, 25, 1, -1);
        Assert.Equal((Right, RightPlayer), (Me.MyGroup, Me.Player));

        Step(7);
        Assert.Equal((Right, RightPlayer), (Me.MyGroup, Me.Player));
        Step(3);
        Assert.Equal((Left, LeftPlayer), (Me.MyGroup, Me.Player));
        Assert.Equal([Me], Lane.GetActors(Left));
    }

    [Theory]
    [InlineData((int)AttriType.MAX_COUNT)]
    [InlineData(-1)]
    public void AnAttributeThatARowNamesWronglyIsLoggedAndTheOthersApply(int unknown)
    {
        float attack = Me.Stats.Get(AttriType.atkValue);
        var row = new DataBuff { AddAttri = [unknown, (int)AttriType.atkValue], AddNum = [5, 10] };
        Apply(Kind.AttriBuff, row);
        Assert.Equal(attack + 10, Me.Stats.Get(AttriType.atkValue));

        Expire();
        Assert.Equal(attack, Me.Stats.Get(AttriType.atkValue));
        // The unknown attribute is reported once when the row is applied and once when it is taken
        // back, hence two equal messages.
        Assert.Equal(Enumerable.Repeat($"there is no attribute {unknown}", 2), TakeErrors());
    }
}
