/*
 * Checks easing curves at single points, then moves tweens through a headless world to see where
 * they start, when they complete and what ends them early.
 */
using System.Numerics;

namespace Lanes.Runtime.Tests;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutBack, 0.58f, 1.1f)]
    [InlineData(Ease.OutElastic, 0.15f, 1.3536f)]
    [InlineData(Ease.OutBounce, 1.5f / 2.75f, 0.75f)]
    public void EasesFollowTheirCurves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, ease.Evaluate(t), 1e-3f);

    [Fact]
    public void ATweenStartsFromWhereItsDelayLeavesItAndCompletesOnce()
    {
        var (target, completions) = (new SceneObject().Transform, 0);
        target
            .TweenPosition(new(10, 0, 0), 1)
            .WithEase(Ease.Linear)
            .WithDelay(0.5f)
            .WithPasses(2, backAndForth: true)
            .OnComplete(() => completions++);
        // This step falls within the delay, so the move to 2 that follows it must still become the
        // starting point.
        _world.Step();
        target.Position = new(2, 0, 0);
        // Thirty steps of 1/30 s make 1 s: 0.5 s of delay and half a pass, so x is 2 + (10 - 2) /
        // 2 = 6.
        _world.Step(29);
        Near.Equal(new(6, 0, 0), target.Position);
        // At 2.5 s the delay and both passes are over, which leaves the target back at 2.
        _world.Run(1.5f);
        Assert.Equal((new Vector3(2, 0, 0), 1), (target.Position, completions));
        _world.Run(1);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ATweenDiesWithItsTargetAndAnUnscaledOneIgnoresAPause()
    {
        var (doomed, value) = (new SceneObject(), 0f);
        // IsDone is true after a completion too, so the failing callback is what tells the two
        // apart.
        var orphan = doomed.Transform.TweenScale(Vector3.Zero, 1).OnComplete(() => Assert.Fail());
        Tween.Value(0, 4, 1, amount => value = amount).OnUnscaledTime();
        doomed.Destroy();
        FrameTime.Scale = 0;
        _world.Run(1);
        Assert.Equal((true, 4), (orphan.IsDone, value));
        Assert.Empty(_world.Errors);
    }
}
