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

    // The transitions of a state are asked in the order of their map: one added after a removal takes the place of the
    // one removed last, as every map keyed by id does.
    [Fact]
    public void ATransitionAddedAfterARemovalIsAskedInThePlaceOfTheRemovedOne()
    {
        machine.CreateTransition(1, 2, () => true);
        machine.CreateTransition(1, 3, () => true);
        machine.DeleteTransition(1, 2);
        machine.CreateTransition(1, 1, () => true);
        machine.ChangeState(1);
        machine.UpdateState(0);

        Assert.Equal(["enter 1", "exit 1", "enter 1"], calls);
    }

    // A transition that is good for one look only takes itself out as its condition is asked.
    [Fact]
    public void AConditionThatTakesItsTransitionOutLeavesTheNextToBeTried()
    {
        machine.CreateTransition(
            1,
            2,
            () =>
            {
                machine.DeleteTransition(1, 2);
                return false;
            }
        );
        machine.CreateTransition(1, 3, () => true);
        machine.ChangeState(1);
        machine.UpdateState(0);

        Assert.Equal(["enter 1", "exit 1", "enter 3"], calls);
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

    // A state may send the machine on from its own entry or leaving: the latest change stands, and every state that is
    // entered is left once before the next one is entered.
    [Theory]
    [InlineData("enter", new[] { 1 }, new[] { "enter 1", "exit 1", "enter 2" }, 2)]
    [InlineData("exit", new[] { 1, 2 }, new[] { "enter 1", "exit 1", "enter 3" }, 3)]
    public void AChangeMadeFromInsideAStateIsTheOneThatStands(
        string from,
        int[] changes,
        string[] expected,
        int current
    )
    {
        var redirecting = new FSMachine(actor: null);
        var first = new Step(calls) { stateId = 1 };
        redirecting.CreateState(first);
        redirecting.CreateState(new Step(calls) { stateId = 2 });
        redirecting.CreateState(new Step(calls) { stateId = 3 });
        if (from == "enter")
            first.Entered = () => redirecting.ChangeState(2);
        else
            first.Left = () => redirecting.ChangeState(3);

        foreach (int id in changes)
            redirecting.ChangeState(id);

        Assert.Equal(expected, calls);
        Assert.Equal(current, redirecting.GetCurState<Step>()?.stateId);
    }

    private sealed class Step(List<string> calls) : FSMState
    {
        public Action? Entered { get; set; }

        public Action? Left { get; set; }

        public override void OnEnter()
        {
            calls.Add($"enter {stateId}");
            Entered?.Invoke();
        }

        public override void OnExit()
        {
            calls.Add($"exit {stateId}");
            Left?.Invoke();
        }

        public override void OnUpdate(float deltaTime) => calls.Add($"update {stateId}");
    }
}
