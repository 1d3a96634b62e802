using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

public sealed class StateMachineTests : FieldTest
{
    // The movement tells a blocked unit to wait whatever states it is in; only a stun also stops it. A state that has
    // no name of its own holds a unit back too when the constant lists its number. Nothing looks again when the state
    // is over: the unit stands waiting until the next wait ends without it.
    [Theory]
    [InlineData(eSpecialAttri.stun)]
    [InlineData(eSpecialAttri.beTaunt)]
    [InlineData((eSpecialAttri)40)]
    [InlineData((eSpecialAttri)(-1))]
    public void AUnitWhoseWaitEndsInAStateThatHoldsItBackWaitsOnUntilAWaitEndsWithoutIt(eSpecialAttri state)
    {
        SetConstant("FilterSpecialAttri", (int)eSpecialAttri.stun, (int)eSpecialAttri.beTaunt, 40, -1);
        Actor unit = Unit(Left, 10, 5);
        Step();
        unit.Attri!.SetSpecialAttri(state, true);
        FSMComponent machine = unit.GetComponent<FSMComponent>(ComponentType.FSMComponent)!;
        machine.WaitingForCollision(0.2f);
        Step(10);
        Assert.IsType<WaitingState>(unit.FSM!.ActiveState);

        unit.Attri.SetSpecialAttri(state, false);
        Vector3 before = unit.Position;
        Step(10);
        Assert.IsType<WaitingState>(unit.FSM.ActiveState);
        Assert.Equal(before, unit.Position);

        machine.WaitingForCollision(0.2f);
        Step(10);
        Assert.IsType<MoveState>(unit.FSM.ActiveState);
        Assert.NotEqual(before, unit.Position);
    }

    // A wait that ends while the unit is held back leaves alone the fight that an outside change gives it just after.
    [Fact]
    public void AUnitHeldBackAtTheEndOfItsWaitKeepsTheFightAnOutsideChangeGivesItThen()
    {
        SetConstant("FilterSpecialAttri", (int)eSpecialAttri.stun);
        Actor unit = Unit(Left, 10, 5);
        Step();
        unit.Attri!.SetSpecialAttri(eSpecialAttri.stun, true);
        unit.GetComponent<FSMComponent>(ComponentType.FSMComponent)!.WaitingForCollision(0.2f);
        // Due with the wait, after it: the unit is taunted into a fight by an enemy beside it as its stun ends.
        Battle.TimerSystem.AddTimer(
            0.2f,
            1,
            () =>
            {
                unit.Attri.SetSpecialAttri(eSpecialAttri.stun, false);
                unit.Attack!.SetTarget(Dummy(Right, 11, 5));
                unit.FSM!.SetActiveState<IdleState>(sync: true);
            },
            null
        );
        var shown = new List<ActorState>();
        unit.ActorChangeStateEvent += shown.Add;
        Step(4);

        Assert.Equal([ActorState.Idle, ActorState.AttackSwing], shown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-100)]
    [InlineData(int.MinValue)]
    public void AUnitWithoutABornDelaySetsOutAtItsFirstUpdate(int bornTime)
    {
        Actor unit = Unit(Left, 10, 5, row => row.BornTime = bornTime);
        Step();

        Assert.Equal(ActorState.Move, unit.CurrentState);
    }
}
