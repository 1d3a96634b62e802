/*
 * Counts how many frames the runtime draws while nobody gives input, by stepping a headless world
 * and watching the static graphics device. The constructor installs a CountingDevice and an idle
 * rate of six a second; Dispose takes the device away again. DrawsIn queues input, steps the world
 * and returns how far the device's count has risen. Idle time carries over from one assertion to
 * the next, so the steps inside a test cannot be reordered freely.
 */
using System.Numerics;
using Lanes.Runtime.UI;

namespace Lanes.Runtime.Tests;

/// <summary>Where the processor draws, a screen that nobody touches is drawn at a lower rate, and the world runs on.</summary>
public sealed class IdleDrawingTests : IDisposable
{
    /// <summary>
    /// Has to agree with the length of the world's steps: a tween of 0.5 seconds is expected to
    /// last 15 of them.
    /// </summary>
    private const int FramesASecond = 30;

    private readonly HeadlessWorld _world = new();
    private readonly CountingDevice _device = new();
    /// <summary>
    /// Its parity sends the mouse to x = 10, then 0, then 10, so that no two moves in a row end at
    /// the same place.
    /// </summary>
    private int _moves;

    public IdleDrawingTests()
    {
        Graphics.Device = _device;
        App.IdleDrawRate = 6;
    }

    public void Dispose()
    {
        Graphics.Device = null;
        _world.Dispose();
    }

    [Fact]
    public void AfterSecondsWithoutInputFramesAreDrawnAtTheIdleRateUntilThePlayerMovesOrTheScreenChanges()
    {
        Assert.Equal(FramesASecond, DrawsInASecond(moving: true));
        // One frame short of the idle time, so all of these must still be drawn; with 5 idle
        // seconds it would be 149.
        var untilIdle = FramesASecond * (int)App.IdleSeconds - 1;
        Assert.Equal(untilIdle, DrawsIn(untilIdle, moving: false));
        // Carries the world over the limit, so that the second measured next is idle from its
        // first frame.
        _world.Step(FramesASecond);
        var frames = FrameTime.FrameCount;
        Assert.Equal(6, DrawsInASecond(moving: false));
        Assert.Equal(frames + FramesASecond, FrameTime.FrameCount);
        Assert.True(_device.Shown > 0, "The frames left out still put the last drawn one on the screen.");

        // The frame in which the mouse moves is drawn, and so are those after it.
        Assert.Equal(1, DrawsIn(1, moving: true));
        // The one frame with movement started the idle time afresh, hence the same count as above.
        Assert.Equal(untilIdle, DrawsIn(untilIdle, moving: false));

        _world.Step(FramesASecond);
        Assert.Equal(1, DrawsIn(1, moving: false, resizeTo: (640, 360)));
        Assert.Equal(1, DrawsIn(1, moving: false, press: Key.Space));

        // A picture of the screen is of its latest frame, drawn or not.
        _world.Step(FramesASecond * 6);
        DrawsIn(1, moving: false);
        var drawn = _device.Drawn;
        Graphics.Capture();
        Graphics.Capture();
        // The last step left its frame out: the first capture has to draw it, and the second finds
        // it drawn.
        Assert.Equal(drawn + 1, _device.Drawn);
    }

    [Fact]
    public void WhatTheInterfaceShowsIsDrawnAtOnceWhileTheWorldMovesAtTheIdleRate()
    {
        var panel = new SceneObject("panel").AddComponent<RectTransform>().SceneObject;
        panel.SetActive(false);
        var image = panel.AddComponent<Image>();
        var group = panel.AddComponent<CanvasGroup>();
        var figure = new SceneObject("figure").Transform;
        _world.Step(FramesASecond * 6);
        Assert.Equal(6, DrawsInASecond(moving: false));

        // A panel that opens of itself, as a notice does, and its fade.
        panel.SetActive(true);
        Assert.Equal(1, DrawsIn(1, moving: false));
        Tween.Value(0, 1, 0.5f, alpha => group.Alpha = alpha, panel);
        Assert.Equal(FramesASecond / 2, DrawsIn(FramesASecond / 2, moving: false));
        // Back to six at once: a change in the interface gets its own frame drawn but does not
        // restart the idle time, as input does.
        Assert.Equal(6, DrawsInASecond(moving: false));

        image.Tint = Color.Red;
        Assert.Equal(1, DrawsIn(1, moving: false));
        // A text or a picture that changes is made anew when the canvas collects it.
        image.Color = Color.Blue;
        _ = image.Mesh;
        Assert.Equal(1, DrawsIn(1, moving: false));

        // The world's own motion does not count.
        figure.TweenPosition(new Vector3(5, 0, 0), 1);
        Assert.Equal(6, DrawsInASecond(moving: false));
    }

    /// <summary>
    /// Each row removes one condition for idling: the first has a rate but no software device, the
    /// second a software device but a rate of 0.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(0, true)]
    public void WithAGraphicsCardOrNoIdleRateEveryFrameIsDrawn(int idleDrawRate, bool software)
    {
        (App.IdleDrawRate, _device.IsSoftware) = (idleDrawRate, software);
        _world.Step(FramesASecond * 6);
        Assert.Equal(FramesASecond, DrawsInASecond(moving: false));
    }

    private int DrawsInASecond(bool moving) => DrawsIn(FramesASecond, moving);

    /// <summary>
    /// Input and size are set before the step so that this very step sees them. They are applied
    /// again in each frame of the loop, and a null resizeTo or press matches neither pattern.
    /// </summary>
    private int DrawsIn(int frames, bool moving, (int, int)? resizeTo = null, Key? press = null)
    {
        var before = _device.Drawn;
        for (var frame = 0; frame < frames; frame++)
        {
            if (moving)
                Input.Queue.MoveMouse(new Vector2(++_moves % 2 * 10, 5));
            if (resizeTo is var (width, height))
                Screen.Resize(width, height);
            if (press is { } key)
                Input.Queue.SetKey(key, down: true);
            _world.Step();
        }
        return _device.Drawn - before;
    }

    private sealed class CountingDevice : IGraphicsDevice
    {
        public bool IsSoftware { get; set; } = true;

        public int Drawn { get; private set; }

        public int Shown { get; private set; }

        public void PlayFrame(DrawList frame) => Drawn++;

        public void ShowLastFrame() => Shown++;

        public void Play(DrawList passes) { }

        public void Read(RenderTexture? source, int left, int bottom, Texture into) { }
    }
}
