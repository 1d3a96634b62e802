using System.Numerics;

namespace Lanes.Runtime.Tests;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AQuickClickAndDragBecomeTouchesAFrameAtATime()
    {
        Input.Queue.Click(new(5, 5));
        Input.Queue.MoveMouse(new(20, 0));
        Input.Queue.SetButton(MouseButton.Left, true);
        Input.Queue.MoveMouse(new(25, 0));
        Input.Queue.MoveMouse(new(30, 0));

        AssertNextTouch(TouchPhase.Began, new(5, 5));
        Assert.True(Input.WentDown(MouseButton.Left));
        AssertNextTouch(TouchPhase.Ended, new(5, 5));
        Assert.True(Input.WentUp(MouseButton.Left));
        AssertNextTouch(TouchPhase.Began, new(20, 0));
        AssertNextTouch(TouchPhase.Moved, new(30, 0), delta: new(10, 0));
        AssertNextTouch(TouchPhase.Stationary, new(30, 0));
    }

    [Fact]
    public void KeysTextAndScrollLastOneFrameAndFeedTheAxes()
    {
        Input.Queue.Type("héllo");
        Input.Queue.Scroll(new(0, -2));
        Input.Queue.Tap(Key.Left);
        _world.Step();
        Assert.Equal(
            ("héllo", -1, -0.2f),
            (Input.TypedText, Input.Axis("Horizontal"), Input.Axis("Mouse ScrollWheel"))
        );
        _world.Step();
        Assert.Equal(("", 0, Vector2.Zero), (Input.TypedText, Input.Axis("Horizontal"), Input.ScrollDelta));
        Assert.True(Input.WentUp(Key.Left));
    }

    private void AssertNextTouch(TouchPhase phase, Vector2 position, Vector2 delta = default)
    {
        _world.Step();
        Assert.Equal([new Touch(0, position, delta, phase)], Input.Touches.ToArray());
    }
}
