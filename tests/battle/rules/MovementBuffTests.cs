/*
 * Checks the buffs that move a unit: each test applies a buff row, steps the battle in frames of
 * 0.1 s and compares positions, stats and sent events. Me starts at the origin and Foe at (3, 0,
 * 0), and the expected places follow from that. Delayed effects show only once their clock has run
 * out, so the step counts matter as much as the values. The leap tests share the row built by
 * DefineLeap.
 */
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

public sealed class MovementBuffTests : StagedBattle
{
    [BuffFact(Kind.ChangeActorPosBuff)]
    public void AUnitIsPutBesideTheCaster()
    {
        Apply(Kind.ChangeActorPosBuff, new() { DamageValue = 2 }, by: Foe);
        // The landing is the caster's place plus DamageValue on X and Z: (3, 0, 0) and 2 give (5,
        // 0, 2).
        Assert.Equal(new Vector3(5, 0, 2), Me.Position);
        Assert.Equal([Me.ActorID], Sent(BattleEventType.ForceChgPos, 0));
    }

    [BuffFact(Kind.NetSelfBuff, Kind.NetEnemyBuff)]
    public void ANetHoldsBothEndsThenPullsTheCatchIn()
    {
        Apply(Kind.NetSelfBuff, new(), seconds: 60);
        Apply(Kind.NetEnemyBuff, new(), Foe, Me, seconds: 60);
        Step(3);
        Assert.All([Me, Foe], end => Assert.True(end.Stats.IsInvincible() && end.Attack!.IsInCD));
        Assert.Equal([Foe.ActorID], Sent(BattleEventType.NetTargetInfo, 1));

        // HookTime is in milliseconds, so dividing by 100 gives frames. The three frames already
        // stepped cover the 0.1 s between the release and the set-down.
        Step(FightConst.Int("HookTime") / 100);
        Assert.Equal(Me.Position, Foe.Position);
        Assert.All([Me, Foe], end => Assert.False(end.Stats.IsInvincible() || end.Attack!.IsInCD));
        Assert.All([Me, Foe], end => Assert.Empty(end.Buffs!.BuffList));
        Assert.Equal([1, 1, 0, 0], Sent(BattleEventType.StopSyncPosToClient, 1));
    }

    [BuffFact(Kind.TeleportAfterHurtBuff)]
    public void ARangedHitIsAnsweredByOneJumpPerResetTime()
    {
        var (first, second) = (Spawn(Right, 9, id: Shooter), Spawn(Right, -9, id: Shooter));
        Apply(
            Kind.TeleportAfterHurtBuff,
            new()
            {
                JumpDelay = 0.5f,
                ResetTime = 2,
                AddSkillID = Marker,
            },
            seconds: 3
        );

        Assert.Equal(Vector3.Zero, PositionAfterAHitBy(Foe));
        // The jump ends one short of the shooter on X and Z, so 9 gives 8 and -1.
        Assert.Equal(new Vector3(8, 0, -1), PositionAfterAHitBy(first));
        // This hit falls inside the ResetTime of 2 s, so Me stays beside the first shooter.
        Assert.Equal(new Vector3(8, 0, -1), PositionAfterAHitBy(second));
        Expire();
        Assert.Equal(new Vector3(-10, 0, -1), PositionAfterAHitBy(second));
        Step(20);
        // At least 44 frames have passed, more than the buff's 3 s, so a ranged hit moves nobody.
        Assert.Equal(new Vector3(-10, 0, -1), PositionAfterAHitBy(first));
        Assert.Equal(2, Marks(Me));

        Vector3 PositionAfterAHitBy(Actor attacker)
        {
            Hit(attacker, Me);
            Step(6);
            return Me.Position;
        }
    }

    [BuffFact(Kind.BloodAngryBuff)]
    public void ALeapStrikesTheHealthyAndFinishesTheWeak()
    {
        // Keeps the normal attacks after the landing out of the count.
        Me.Stats.Set(AttriType.atkRate, -100);
        int leap = DefineLeap();
        Apply(leap, Me, Me);
        Assert.True(Me.Stats.IsInvincible());
        Step(15);
        Assert.Equal(Foe.Position, Me.Position);
        Assert.Equal((600, 0), (Foe.Stats.CurHp, Marks(Foe)));
        Assert.False(Me.Stats.IsInvincible());
        Assert.Contains(Me.ActorID, Sent(BattleEventType.StartAttackEvent, 0));

        // The second stack raises the threshold from 30 to 40 %.
        Foe.Stats.SetHp(400);
        Apply(leap, Me, Me);
        Step(40);
        // 400 of 1000 is exactly 40 %, which still counts as weak: the marker lands and no hit
        // points are lost.
        Assert.Equal((400, 1), (Foe.Stats.CurHp, Marks(Foe)));
        Assert.Empty(Me.Buffs!.BuffList);
    }

    [Fact]
    public void ALeapOfANegativeSpeedTakesTheShortestFlight()
    {
        Me.Stats.Set(AttriType.atkRate, -100);
        Apply(DefineLeap(speedRate: -10), Me, Me);
        Assert.True(Me.Stats.IsInvincible());
        Step(15);
        Assert.Equal((Foe.Position, 600f), (Me.Position, Foe.Stats.CurHp));
    }

    [Fact]
    public void AUnitThatDiesInTheAirDoesNotLand()
    {
        Apply(DefineLeap(), Me, Me);
        Apply(Kind.SkillDamageBuff, new() { DamageType = eAttackType.Bomb }, by: Foe);
        // Longer than the 15 frames in which the other leaps land, so a landing would show.
        Step(20);
        Assert.Equal((ActorState.Dead, Vector3.Zero, 1000), (Me.CurrentState, Me.Position, Foe.Stats.CurHp));
    }

    [Fact]
    public void MovingADyingUnitDoesNotCallOffItsDeath()
    {
        Hit(Foe, Me, extra: 5000);
        // Must come before the next step, while the death is still pending.
        Apply(Kind.ChangeActorPosBuff, new(), by: Foe);
        Step();
        Assert.True(Me.Dead);
    }

    /// <summary>
    /// The HPRatio threshold is 20 plus 10 per stack. Above it the first extern skill strikes,
    /// otherwise the second.
    /// </summary>
    private int DefineLeap(int speedRate = 10) =>
        Define(
            Kind.BloodAngryBuff,
            new()
            {
                AddSkillID = Define(new DataSkill { TargetType = eTargetType.EnemyRange }),
                AddExternSkillID = [DamageSkill(eTargetType.Targeted), Marker],
                HPRatio = [20, 10],
                AddAttriDynamicType = 400,
                SpeedRate = speedRate,
                JumpDelay = 0.2f,
            },
            seconds: 3
        );
}
