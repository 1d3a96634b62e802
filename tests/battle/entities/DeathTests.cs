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
        Actor victim = Unit(Right, 40, 5, row => row.DeadDelayTime = delay);
        int gold = killer.Player!.MyGold;
        Step();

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
        Actor victim = Unit(Right, 40, 5, row => row.DeadDelayTime = delay);
        Step();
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

    // The born delay keeps the states from being updated: a unit killed in it lies dying once more, announced, at the
    // next update, and dies at the one after, when the delay is cut short. A dead delay of its row has no time to run.
    [Theory]
    [InlineData(500, 0)]
    [InlineData(500, 1000)]
    [InlineData(int.MaxValue, 0)]
    public void AUnitKilledInItsBornDelayCriesTwiceAndDiesAtTheSecondUpdate(int bornTime, int deadDelay)
    {
        Actor victim = Unit(Right, 40, 5, row => (row.BornTime, row.DeadDelayTime) = (bornTime, deadDelay));
        int deathCries = 0;
        victim.ActorAfterDeadEvent += _ => deathCries++;
        var shown = new List<ActorState>();
        victim.ActorChangeStateEvent += shown.Add;

        Hit(Dummy(Left, 5, 5), victim, Hp);
        Assert.Equal(1, deathCries);
        Step();
        Assert.Equal((false, 2, ActorState.Dying), (victim.Dead, deathCries, victim.CurrentState));
        Assert.Equal([ActorState.Dying], shown);

        Step();
        Assert.Equal((true, 2, 1), (victim.Dead, deathCries, Deaths(victim)));
        Assert.DoesNotContain(victim, Lane.GetActors(Right));
        Step(10);
        Assert.Equal((1, At(40, 5)), (Deaths(victim), victim.Position));
    }

    // A born delay that ends at the first update takes the unit from the dead state to its first one, which leaves it
    // walking without hit points until it is hit again.
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    public void AUnitKilledBeforeABornDelayOfOneUpdateEndsSetsOutUntilItIsHitAgain(int bornTime)
    {
        Actor victim = Unit(Right, 40, 5, row => row.BornTime = bornTime);
        Hit(Dummy(Left, 5, 5), victim, Hp);

        Step(5);
        Assert.Equal((false, ActorState.Move), (victim.Dead, victim.CurrentState));
        Assert.IsType<MoveState>(victim.FSM!.ActiveState);
        Assert.True(HpOf(victim) <= 0);
        Assert.NotEqual(At(40, 5), victim.Position);

        Hit(Dummy(Left, 5, 7), victim, 1);
        Step();
        Assert.Equal((true, 1), (victim.Dead, Deaths(victim)));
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

    // Nothing holds a dying unit in the dead state before its update: a wait that ends then, or a state that a rule
    // sets, takes it out, and it walks on without hit points until it is hit again. A unit slain by the buff of the
    // sandbox's kill of every unit, which sets its hit points to none and sends the same die message, is no different.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AWaitOrAForcedStateBeforeTheDyingUnitsUpdateLeavesItAliveUntilItIsHitAgain(bool forced, bool slain)
    {
        Actor victim = Unit(Right, 40, 5);
        Step();
        victim.GetComponent<FSMComponent>(ComponentType.FSMComponent)!.WaitingForCollision(0.1f);

        if (slain)
            victim.Buffs!.AddBuff(victim, null, SingleGMBattle.DeadBuffID, 10000f, 1, -1);
        else
            Hit(Dummy(Left, 5, 5), victim, Hp);
        Assert.Equal(ActorState.Dying, victim.CurrentState);
        if (forced)
            victim.FSM!.SetActiveState<IdleState>(sync: true);
        Vector3 fallenAt = victim.Position;
        Step(3);

        Assert.Equal((false, ActorState.Move), (victim.Dead, victim.CurrentState));
        Assert.True(HpOf(victim) <= 0);
        Assert.NotEqual(fallenAt, victim.Position);

        Hit(Dummy(Left, 5, 7), victim, 1);
        Step();
        Assert.True(victim.Dead);
    }

    private int Deaths(Actor actor) => EventsAbout(actor, BattleEventType.ActorDead);
}
