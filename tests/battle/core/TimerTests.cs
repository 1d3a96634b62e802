/*
 * Steps TimerSystem by 0.1 at a time and records each firing as a name followed by the frame. Run
 * raises the frame before each Update, so the first step is frame 1. Note makes the tasks that
 * write to the shared list.
 */
namespace Lanes.Battle.Tests;

public sealed class TimerTests
{
    private readonly TimerSystem _timers = new();
    private readonly List<string> _fired = [];
    private int _frame;

    /// <summary>
    /// An interval of 0.25 fires at 0.3, then counts to 0.55 and 0.85, hence frames 3, 6 and 9. A
    /// count of 0 still fires once.
    /// </summary>
    [Theory]
    [InlineData(5f, 1, new[] { 50 })]
    [InlineData(2f, 3, new[] { 20, 40, 60 })]
    [InlineData(1f, 0, new[] { 10 })]
    [InlineData(0.05f, 3, new[] { 1, 2, 3 })]
    [InlineData(0.25f, 3, new[] { 3, 6, 9 })]
    public void ATimerFiresAtMostOnceAStepAndRearmsFromItsFiring(float interval, int count, int[] frames)
    {
        _timers.AddTimer(interval, count, Note("t"));
        Run(100);

        Assert.Equal(frames.Select(frame => $"t{frame}"), _fired);
    }

    /// <summary>
    /// "a" fires before it is deleted, "b" is deleted before its turn, and "new" fires in the pass
    /// that added it. DeleteAndExecTimer still runs the task of the deleted "b", once, at frame 5.
    /// </summary>
    [Fact]
    public void ATaskMayDeleteAndAddTimersWithoutUpsettingThePass()
    {
        var earlier = _timers.AddTimer(0.1f, 9, Note("a"));
        BattleManager.Timer? later = null;
        _timers.AddTimer(
            0.1f,
            1,
            () =>
            {
                _timers.DeleteTimer(earlier);
                _timers.DeleteTimer(later);
                _timers.AddTimer(0f, 1, Note("new"));
            }
        );
        later = _timers.AddTimer(0.1f, 9, Note("b"));
        _timers.AddTimer(0.1f, 2, Note("c"));

        Run(5);
        _timers.DeleteAndExecTimer(later);
        Run(5);

        Assert.Equal(["a1", "c1", "new1", "c2", "b5"], _fired);
    }

    [Fact]
    public void AnOwnersDeathCancelsItsTimers()
    {
        using var game = new TestBattle().Ready();
        Actor unit = game.Spawn(game.Left, Roster.Footman);
        _timers.AddTimer(0.1f, 9, Note("t"), unit);

        Run(1);
        unit.OnActorDeadEvent(unit);
        Run(5);

        Assert.Equal(["t1"], _fired);
    }

    private OnTime Note(string name) => () => _fired.Add(name + _frame);

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _frame++;
            _timers.Update(0.1f);
        }
    }
}
