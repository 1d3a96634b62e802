/*
 * Runs routines and repeating timers on a component in a headless world, stepped by hand at 30
 * frames a second, and checks when each goes on or ends. Iterators built on MarkThen write the
 * frame number into _frames as they are advanced, and the tests compare that list, a routine's
 * IsDone or a count of ticks with the expected result. Dispose ends the world after each test.
 */
using System.Collections;

namespace Lanes.Runtime.Tests;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly Component _owner = new SceneObject().AddComponent<RoutineOwner>();
    private readonly List<int> _frames = [];

    public void Dispose() => _world.Dispose();

    [Fact]
    public void EachWaitResumesInItsFrame()
    {
        var second = Wait.Seconds(1);
        _owner.StartRoutine(Steps());
        _world.Run(4);
        // A null wait ends in the next frame, EndOfFrame in the same one and a second 30 frames
        // on; the one Wait object counts afresh when yielded again (1, 31, 61). The inner routine
        // marks 71, and its caller goes on at 72.
        Assert.Equal([0, 1, 1, 31, 61, 70, 71, 72, 73], _frames);

        IEnumerator Steps()
        {
            foreach (
                var wait in new[]
                {
                    null,
                    Wait.EndOfFrame,
                    second,
                    second,
                    Wait.Until(() => FrameTime.FrameCount == 70),
                }
            )
                yield return MarkThen(wait);
            yield return MarkThen(Wait.FixedStep);
            yield return _owner.StartRoutine(MarkThen(null));
            yield return MarkThen(null);
            _frames.Add(FrameTime.FrameCount);
        }
    }

    [Fact]
    public void OnlyRealWaitsEndWhileTimeIsStopped()
    {
        FrameTime.Scale = 0;
        var scaled = _owner.StartRoutine(MarkThen(Wait.Seconds(0.5f)));
        var real = _owner.StartRoutine(MarkThen(Wait.RealSeconds(0.5f)));
        _world.Run(1);
        Assert.Equal((false, true), (scaled.IsDone, real.IsDone));
    }

    [Fact]
    public void ARoutineEndsByHandleByFailureOrWithItsObjectButNotByDisabling()
    {
        Routine[] routines = [.. new[] { 2, 99, 99 }.Select(failAt => _owner.StartRoutine(Count(failAt)))];
        routines[1].Stop();
        _owner.Enabled = false;
        _world.Step(3);
        // The first throws in frame 2, the second was stopped, and the third runs on although its
        // owner is disabled.
        Assert.Equal([true, true, false], routines.Select(routine => routine.IsDone));
        Assert.Single(_world.Errors);

        _owner.SceneObject.SetActive(false);
        _owner.SceneObject.SetActive(true);
        _frames.Clear();
        _world.Step(3);
        Assert.Empty(_frames);

        IEnumerator Count(int failAt)
        {
            while (FrameTime.FrameCount < failAt)
                yield return MarkThen(null);
            throw new InvalidOperationException();
        }
    }

    [Theory]
    [InlineData(1f / 30, 3000)]
    [InlineData(0.25f, 400)]
    public void ATimerNeitherDriftsNorLosesTicks(float frameLength, int frames)
    {
        var ticks = 0;
        _owner.Repeat(0.07f, 0.07f, () => ticks++);
        for (var i = 0; i < frames; i++)
            World.Step(frameLength);
        _owner.DestroyNow();
        _world.Run(1);
        // Both rows last 100 s, and 100 / 0.07 is 1428.57, so 1428 ticks; at 0.25 s a frame,
        // several fall due in one step.
        Assert.Equal((int)(100 / 0.07), ticks);
    }

    // An interval that the due time could not register ticked for ever in the first frame; one of a microsecond, some
    // millions of times in a frame.
    [Theory]
    [InlineData(1e-30f)]
    [InlineData(1e-6f)]
    public void ATimerOfTheShortestIntervalTicksEachMillisecond(float interval)
    {
        var ticks = 0;
        _owner.Repeat(0, interval, () => ticks++);
        World.Step(0.25f);
        // One tick at 0, then one for each of 250 milliseconds.
        Assert.Equal(251, ticks);
    }

    private IEnumerator MarkThen(Wait? wait)
    {
        // An iterator's body waits for its first advance, so this is the frame of that step, not
        // of the call.
        _frames.Add(FrameTime.FrameCount);
        yield return wait;
    }

    private sealed class RoutineOwner : Component;
}
