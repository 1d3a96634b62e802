using Engine.UIFrame;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>A curve shake in a game that has only just begun, before the moment the shake waits for.</summary>
public sealed class CurveShakeTests
{
    [Fact]
    public void AShakeThatWaitedForItsStartEndsWhereItBegan()
    {
        using var client = new TestClient();
        Transform shaken = new SceneObject().AddComponent<Shake>().Transform;
        float widest = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            client.Step();
            widest = MathF.Max(widest, MathF.Abs(shaken.Position.Y));
        }

        Assert.InRange(FrameTime.Now, 2.5f, 3.5f);
        Assert.InRange(widest, 0.3f, 0.4f);
        Assert.Equal(0, shaken.Position.Y, 0.0001f);
    }
}
