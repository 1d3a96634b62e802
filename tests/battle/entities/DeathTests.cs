using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

public sealed class DeathTests : FieldTest
{
    [Theory]
    [InlineData(99, 1)]
    [InlineData(150, 3)]
    [InlineData(1000, 10)]
    public void ADeadDelayPutsOffTheDeathAndTheReward(int delay, int steps)
    {
        Actor killer = Dummy(Left, 5, 5);
        Actor victim = Dummy(Right, 40, 5, row => row.DeadDelayTime = delay);
        int gold = killer.Player!.MyGold;

        Hit(killer, victim, Hp);
        Step(steps - 1);
        Assert.Equal((ActorState.Dying, gold), (victim.CurrentState, killer.Player.MyGold));
        Assert.Equal(steps == 1, Lane.GetActors(Right).Contains(victim));

        Step();
        Assert.True(victim.Dead);
        Assert.Equal(gold + KillGold, killer.Player.MyGold);
        Assert.DoesNotContain(victim, Lane.GetActors(Right));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(500)]
    public void AUnitRelivesOnlyFromItsFirstDeath(int delay)
    {
        Actor killer = Dummy(Left, 5, 5);
        Actor victim = Dummy(Right, 40, 5, row => row.DeadDelayTime = delay);
        victim.Buffs!.BuffEventFunc[eBuffType.ReliveBuff] += _ =>
        {
            victim.Attri!.Set(AttriType.curHp, Hp);
            victim.FSM!.HandlerMessage(new ReliveMessage());
        };

        Hit(killer, victim, Hp);
        Step(10);
        Assert.False(victim.Dead);
        Assert.Single(Lane.GetActors(Right), victim);

        Hit(killer, victim, Hp);
        Step();
        Assert.True(victim.Dead);
        Assert.DoesNotContain(victim, Lane.GetActors(Right));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(500)]
    public void AUnitKilledInItsBornDelayDiesOnce(int bornTime)
    {
        Actor victim = Unit(Right, 40, 5, row => row.BornTime = bornTime);
        int deathCries = 0;
        victim.ActorAfterDeadEvent += _ => deathCries++;

        Hit(Dummy(Left, 5, 5), victim, Hp);
        Step(10);

        Assert.Equal((1, 1, At(40, 5)), (deathCries, Deaths(victim), victim.Position));
    }

    [Fact]
    public void AUnitWhoseTimeEndsAsItIsKilledDiesOnce()
    {
        Actor victim = Dummy(Right, 40, 5);
        victim.Attri!.Set(AttriType.unitLiveTime, 0.1f);

        Hit(Dummy(Left, 5, 5), victim, Hp);
        Step(2);

        Assert.Equal(1, Deaths(victim));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADeathWithoutAKillerCompletesAndPaysNobody(bool ofOldAge)
    {
        Actor victim = Dummy(Right, 40, 5);
        int gold = PlayerOf(Left).MyGold;
        Actor? source = null;
        victim.ActorDeadEvent += actor => source = actor;

        if (ofOldAge)
            victim.Attri!.Set(AttriType.unitLiveTime, 0.2f);
        else
            victim.ActorBeforeDead(null);
        Step(2);

        Assert.Same(victim, source);
        Assert.Equal(gold, PlayerOf(Left).MyGold);
    }

    [Fact]
    public void NeitherAWaitNorAForcedStateRaisesTheDying()
    {
        Actor victim = Unit(Right, 40, 5);
        Step();
        victim.GetComponent<FSMComponent>(ComponentType.FSMComponent)!.WaitingForCollision(0.1f);

        Hit(Dummy(Left, 5, 5), victim, Hp);
        victim.FSM!.SetActiveState<IdleState>(sync: true);
        Step();

        Assert.True(victim.Dead);
    }

    private int Deaths(Actor actor) => EventsAbout(actor, BattleEventType.ActorDead);
}
