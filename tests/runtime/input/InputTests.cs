/*
 * Checks how reports put on Input.Queue reach the static Input as frames pass. Each test queues
 * reports, steps a headless world and reads Input, whose answers belong to the frame just stepped.
 * A press and its release queued together must show in separate frames, or quick input would be
 * lost.
 */
using System.Numerics;

namespace Lanes.Runtime.Tests;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AQuickClickAndDragBecomeTouchesAFrameAtATime()
    {
        // The second press waits until the click has ended, while the two moves after it merge
        // into one frame: from 20 to 30, a delta of 10.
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
        // A scroll of -2 reads as -0.2 on the wheel axis, a tenth for each unit.
        Assert.Equal(
            ("héllo", -1, -0.2f),
            (Input.TypedText, Input.Axis("Horizontal"), Input.Axis("Mouse ScrollWheel"))
        );
        // The tap's release comes only in this frame, which is why the axis held at -1 for a whole
        // frame.
        _world.Step();
        Assert.Equal(("", 0, Vector2.Zero), (Input.TypedText, Input.Axis("Horizontal"), Input.ScrollDelta));
        Assert.True(Input.WentUp(Key.Left));
    }

    // C is Control, S Shift, A and L the keys A and Left, t a letter typed; + and - press and let go, and | ends a frame.
    [Theory]
    [InlineData("C+ A+ C- A-", true)]
    [InlineData("C+ | A+ C- A-", true)]
    [InlineData("S+ | L+ S- L-", true)]
    [InlineData("A+ C+ A- C-", false)]
    [InlineData("t C+ C-", false)]
    public void AModifierHoldsForTheKeysPressedWhileItWasDownAndNoOthers(string reports, bool isHeld)
    {
        // Set once, at the first frame that shows the key or text. If none does it stays null,
        // which equals neither expected value.
        bool? heldForKey = null;
        void Step()
        {
            _world.Step();
            if (heldForKey is null && (Input.WentDown(Key.A) || Input.WentDown(Key.Left) || Input.TypedText != ""))
                heldForKey = Input.IsDown(Key.LeftControl) || Input.IsDown(Key.LeftShift);
        }

        foreach (string report in reports.Split(' '))
        {
            if (report == "|")
                Step();
            else if (report == "t")
                Input.Queue.Type("a");
            else
                Input.Queue.SetKey(
                    report[0] switch
                    {
                        'C' => Key.LeftControl,
                        'S' => Key.LeftShift,
                        'A' => Key.A,
                        _ => Key.Left,
                    },
                    report[1] == '+'
                );
        }
        // Plays out reports still waiting for a later frame.
        for (int frame = 0; frame < 10; frame++)
            Step();

        Assert.Equal(isHeld, heldForKey);
    }

    private void AssertNextTouch(TouchPhase phase, Vector2 position, Vector2 delta = default)
    {
        // Each call takes one frame, so a row of calls is a timeline. The whole list is compared,
        // so an extra touch fails too.
        _world.Step();
        Assert.Equal([new Touch(0, position, delta, phase)], Input.Touches.ToArray());
    }
}
