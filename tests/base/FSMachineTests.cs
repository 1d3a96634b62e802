namespace Lanes.Base.Tests;

public sealed class FSMachineTests
{
    private readonly List<string> calls = [];
    private readonly FSMachine machine = new(actor: null);

    public FSMachineTests()
    {
        for (int id = 1; id <= 3; id++)
            machine.CreateState(new Step(calls) { stateId = id });
    }

    [Fact]
    public void TheEarliestTransitionThatHoldsFiresInPlaceOfTheUpdate()
    {
        machine.CreateTransition(1, 9, () => true);
        machine.CreateTransition(1, 2, () => true);
        machine.CreateTransition(1, 3, () => true);
        machine.ChangeState(1);
        machine.UpdateState(0);
        machine.UpdateState(0);
        Assert.Equal(["enter 1", "exit 1", "enter 2", "update 2"], calls);

        machine.DeleteTransition(65538);
        machine.ChangeState(1);
        machine.UpdateState(0);
        Assert.Equal(3, machine.GetCurState<Step>()?.stateId);
    }

    [Fact]
    public void DeletingTheCurrentStateFallsBackSilentlyToTheDefault()
    {
        machine.SetDefaulState(2);
        machine.SetDefaulState(9);
        machine.ChangeState(3);
        machine.DeleteState(3);
        machine.UpdateState(0);

        Assert.Equal(["enter 3", "update 2"], calls);
        Assert.Throws<ArgumentException>(() => machine.CreateState(new Step(calls) { stateId = 1 }));
    }

    private sealed class Step(List<string> calls) : FSMState
    {
        public override void OnEnter() => calls.Add($"enter {stateId}");

        public override void OnExit() => calls.Add($"exit {stateId}");

        public override void OnUpdate(float deltaTime) => calls.Add($"update {stateId}");
    }
}
