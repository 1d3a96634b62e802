namespace Lanes.Runtime.Tests;

public sealed class FrameTimeTests : IDisposable
{
    private readonly HeadlessWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(7 * 24 * 3600)]
    [InlineData(28 * 24 * 3600)]
    public void ShadersSeeTimeMoveByEveryFrameHoweverLongTheGameHasBeenOpen(int secondsOpen)
    {
        LongOpen.Pass(secondsOpen);

        var steps = new List<float>();
        for (int frame = 0; frame < 8; frame++)
        {
            float before = FrameTime.ShaderNow;
            FrameTime.Advance(1f / 30);
            steps.Add(FrameTime.ShaderNow - before);
        }

        // Within a thirtieth of a frame's step; a float of a week's seconds moves by 0 or 0.0625 at a time.
        Assert.All(steps, step => Assert.InRange(step, 1f / 30 - 0.0011f, 1f / 30 + 0.0011f));
    }
}
