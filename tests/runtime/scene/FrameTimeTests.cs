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
            steps.Add(MathF.Round(FrameTime.ShaderNow - before, 3));
        }

        Assert.All(steps, step => Assert.Equal(0.033f, step));
    }
}
