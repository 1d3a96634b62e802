/*
 * Steps timed tweens and curve tweens through a headless world and compares what they leave on
 * scene objects, texts and materials with values worked out by hand. A test builds a tween, plays
 * it and advances the world through Step or Record, which run quarter-second frames; Record also
 * reads a value after each one. Curve tweens come from AddCurveTween, which sets the curve before
 * the component wakes, while timed tweens are set up by chained calls that end in Play. Script
 * errors gather in the world, and Dispose fails a test that leaves one there, so a test that
 * provokes errors has to count and clear them itself.
 */
using System.Numerics;
using Engine;
using Engine.CustomTween;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using CurveLoop = Engine.LoopType;
using TimedLoop = Engine.CustomTween.LoopType;

namespace Lanes.Client.Tests;

// Every frame is a quarter of a second.
public sealed class TweenWidgetTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in written order, so the world exists before the first scene object
    /// is made. xUnit builds a new instance for each case, so node starts afresh every time.
    /// </summary>
    private readonly HeadlessWorld world = new();
    private readonly Transform node = new SceneObject().Transform;

    /// <summary>
    /// Runs after each test case, which makes an unexpected script error fail a test whose own
    /// assertions passed.
    /// </summary>
    public void Dispose()
    {
        Assert.Empty(world.Errors);
        world.Dispose();
    }

    /// <summary>
    /// The curve lasts 0.5 s and a pass ends only once its time is beyond that, so frames read it
    /// at 0, 0.25, 0.5 and 0.75, the last still showing 2. Loop then resumes at 0.25 rather than 0,
    /// giving 1 next. Ping-pong turns round at 0.75, so 2 shows four times before it comes down.
    /// </summary>
    [Theory]
    [InlineData(CurveLoop.None, new float[] { 0, 1, 2, 2, 2, 2, 2, 2, 2, 2 })]
    [InlineData(CurveLoop.Loop, new float[] { 0, 1, 2, 2, 1, 2, 2, 1, 2, 2 })]
    [InlineData(CurveLoop.LoopPingpong, new float[] { 0, 1, 2, 2, 2, 2, 1, 0, 0, 1 })]
    public void ACurveTweenLoopsAsItIsTold(CurveLoop loop, float[] places)
    {
        PlaySlide(loop);
        Assert.Equal(places, Record(places.Length, () => node.LocalPosition.X));
    }

    [Fact]
    public void ACurveTweenRecoversFromAnyNumberOfPausesAndAnOffsetAddsUp()
    {
        PositionTween slide = PlaySlide(CurveLoop.None);
        Step(2);
        slide.Pause();
        slide.Pause();
        // Two frames brought x to 1, and it has to stay there while paused.
        Assert.Equal([1, 1], Record(2, () => node.LocalPosition.X));

        // Recover must also reactivate the object, or the next three frames would not move it on
        // to 2.
        node.SceneObject.SetActive(false);
        slide.Recover();
        Step(3);
        Assert.Equal((TweenState.Finish, 2), (slide.state, node.LocalPosition.X));

        // With alwaysTween set the pause is ignored. The second play starts from x = 2 and adds
        // the offset of 2, so it ends at 4; a pause that held would leave it short.
        slide.alwaysTween = true;
        slide.Play();
        slide.Pause();
        Step(4);
        Assert.Equal(4, node.LocalPosition.X);
    }

    /// <summary>
    /// Passing the duration applies 1, runs the finish, then applies the resting value, hence the
    /// closing 1, -1, 1, or 1, -1, 0 for a yoyo that ends on its way back. With 0.1 s passes one
    /// frame spans several: 0.25 s uses up two and stands at 0.05, which is 0.5 of the third. A
    /// count of -1 repeats without end, and a zero duration finishes inside Play, before any frame.
    /// </summary>
    [Theory]
    [InlineData(TimedLoop.None, -1, 1, new[] { 0.25f, 0.5f, 0.75f, 1, 1, -1, 1 })]
    [InlineData(TimedLoop.Yoyo, 2, 0.5f, new[] { 0.5f, 1, 0.5f, 0, 1, -1, 0 })]
    [InlineData(TimedLoop.Repeat, 3, 0.1f, new[] { 0.5f, 1, -1, 1 })]
    [InlineData(TimedLoop.Repeat, -1, 0.5f, new[] { 0.5f, 1, 0.5f, 1, 0.5f, 1 })]
    [InlineData(TimedLoop.Repeat, -1, 0, new float[] { 1, -1 })]
    public void ATimedTweenCountsItsPassesAndFinishesOnce(TimedLoop loop, int passes, float duration, float[] values)
    {
        // The finish is noted as -1.
        List<float> seen = [];
        node.DoValue(0, 1, duration, seen.Add).SetLoopType(loop, passes).SetOnFinish(() => seen.Add(-1)).Play();
        Step(6);
        Assert.Equal(values, seen.Select(value => MathF.Round(value, 3)));
    }

    /// <summary>
    /// NaN compares false with everything, so a plain "time &gt; duration" check would not end such
    /// a tween. Both cases share one counter, so 2 at the end means each finished once.
    /// </summary>
    [Fact]
    public void ATimedTweenOfNoNumberOfSecondsEndsAtOnceOrAtItsNextFrame()
    {
        int finished = 0;
        Tween_Value atOnce = node.DoValue(0, 1, float.NaN, null);
        atOnce.SetOnFinish(() => finished++).Play();
        Assert.Equal((1, 1f, false), (finished, atOnce.currentValue, atOnce.enable));

        Transform other = new SceneObject().Transform;
        Tween_Value spoilt = other.DoValue(0, 1, 10, null);
        spoilt.SetOnFinish(() => finished++).Play();
        Step(1);
        spoilt.duration = float.NaN;
        Step(2);
        Assert.Equal((2, 1f, false), (finished, spoilt.currentValue, spoilt.enable));
    }

    [Fact]
    public void ATimedTweenWhoseScriptFailsAtTheEndStillEndsOnceAndRestsWhereItShould()
    {
        // The value's callback fails on the last value: the tween ends all the same, and its finish runs once.
        int finished = 0;
        node.DoValue(0, 1, 0.5f, value => throw new InvalidOperationException($"at {value}"))
            .SetOnFinish(() => finished++)
            .Play();
        Step(6);
        Assert.Equal(1, finished);
        // The callback throws on every call: at 0.25 s, at 0.5 s and at the end, one error a
        // frame. The three frames after that add none, as the tween is over.
        Assert.Equal(3, world.Errors.Count);
        world.Errors.Clear();

        // A yoyo whose finish fails still comes to rest at its start.
        Transform flyer = new SceneObject().Transform;
        flyer
            .DoMovement(Vector3.Zero, Vector3.UnitX, 0.5f)
            .SetLoopType(TimedLoop.Yoyo, 2)
            .SetOnFinish(() => throw new InvalidOperationException("finish"))
            .Play();
        Step(6);
        // The finish throws just after the end value UnitX was applied, yet the resting value of
        // the way back must still follow.
        Assert.Equal(Vector3.Zero, flyer.Position);
        Assert.Single(world.Errors);
        world.Errors.Clear();
    }

    /// <summary>
    /// Each number is the eased value a quarter of the way in, for example 0.25 * 0.25 = 0.0625 for
    /// Quad.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Sin, 0.383f)]
    [InlineData(EaseType.Quad, 0.0625f)]
    [InlineData(EaseType.Cubic, 0.0156f)]
    [InlineData(EaseType.AInSOut, 0.205f)]
    [InlineData(EaseType.SInSOut, 0.146f)]
    [InlineData(EaseType.SInAOut, 0.076f)]
    public void AnEaseReachesBothEndsAndIsMirroredOnTheWayBack(EaseType ease, float afterAQuarter)
    {
        Tween_Value tween = node.DoValue(0, 1, 1, null);
        tween.SetEaseType(ease).SetLoopType(TimedLoop.Yoyo, 2).Play();
        float[] values = Record(8, () => tween.currentValue);
        Assert.Equal(afterAQuarter, values[0], 0.001f);
        // Frame 4 is the far end, frame 7 is 0.75 s into the way back and must equal frame 1
        // exactly, and frame 8 is the start again.
        Assert.Equal((1, values[0], 0), (values[3], values[6], values[7]));
    }

    // A pass of three seconds, so that the shares of it are not exact: each ease is worked out as its rule is written,
    // in single precision, on the seconds into the pass and the pass's length.
    [Theory]
    [InlineData(EaseType.Line)]
    [InlineData(EaseType.Sin)]
    [InlineData(EaseType.Quad)]
    [InlineData(EaseType.Cubic)]
    [InlineData(EaseType.AInSOut)]
    public void AnEaseTakesItsValueFromTheSecondsIntoThePassAsItsRuleIsWritten(EaseType ease)
    {
        const float Pi = 3.1415927f;
        const float D = 3;
        var applied = new List<float>();
        node.DoValue(0, 1, D, value => applied.Add(value)).SetEaseType(ease).SetLoopType(TimedLoop.Yoyo, 2).Play();
        // Twenty-four frames fill both passes exactly. A further frame would pass the end and add
        // finishing values that the expected list lacks.
        Step(24);

        var expected = new List<float>();
        foreach (bool reversed in (bool[])[false, true])
        {
            for (int frame = 1; frame <= 12; frame++)
            {
                float t = frame * 0.25f;
                float p = t / D;
                // The comparison is exact, so the order of operations matters: (D - t) / D and 1 -
                // p can differ in the last bit. The last arm serves AInSOut reversed, the only
                // case left among the eases listed above.
                float value = (ease, reversed) switch
                {
                    (EaseType.Line, false) => p,
                    (EaseType.Line, true) => (D - t) / D,
                    (EaseType.Sin, false) => MathF.Sin(t * Pi / (2 * D)),
                    (EaseType.Sin, true) => MathF.Sin((D - t) * Pi / (2 * D)),
                    (EaseType.Quad, false) => p * p,
                    (EaseType.Quad, true) => (1 - p) * (1 - p),
                    (EaseType.Cubic, false) => p * p * p,
                    (EaseType.Cubic, true) => (1 - p) * (1 - p) * (1 - p),
                    (EaseType.AInSOut, false) => MathF.Atan(2 * p - 1) * 0.63661975f + 0.5f,
                    _ => MathF.Atan(1 - 2 * p) * 0.63661975f + 0.5f,
                };
                // Rounding can carry an ease slightly outside 0 to 1, and applied values are
                // clamped.
                expected.Add(Math.Clamp(value, 0, 1));
            }
        }
        Assert.Equal(expected, applied);
    }

    [Fact]
    public void PathsAreWalkedEvenlyAndCurvesFaceTheirWay()
    {
        // The path is 1 + 0 + 3 = 4 units long, so each quarter second covers one unit whatever
        // the segment. The repeated point checks that a segment of no length takes no time.
        Vector3[] corner = [default, new(1, 0, 0), new(1, 0, 0), new(1, 0, 3)];
        node.DoWaypoint(1, corner).Play();
        Assert.Equal([new(1, 0, 0), new(1, 0, 1), new(1, 0, 2), new Vector3(1, 0, 3)], Record(4, () => node.Position));

        Transform flyer = new SceneObject().Transform;
        Tween_Bezier.DoBezier(flyer, 0.5f, [default, new(0, 4, 0), new(4, 0, 0)], forward: true).Play();
        Step(1);
        // Halfway along, the point is 0.5 * (0, 4, 0) + 0.25 * (4, 0, 0) = (1, 2, 0). The facing
        // expected is the direction travelled from the start, not the curve's tangent there, which
        // points along x.
        Assert.Equal(new Vector3(1, 2, 0), flyer.Position);
        Assert.Equal(0, flyer.Forward.AngleTo(new Vector3(1, 2, 0)), 0.1f);
    }

    [Fact]
    public void AFinishActionCanStartTheNextTweenOnTheSameObject()
    {
        bool done = false;
        // The second tween is set up while the first is still finishing, so its own finish action
        // must survive that. Four frames give each tween one to reach its end and one to pass it.
        node.DoWaypoint(0.25f, [default, Vector3.UnitX])
            .SetOnFinish(() =>
                node.DoWaypoint(0.25f, [Vector3.UnitX, Vector3.One]).SetOnFinish(() => done = true).Play()
            )
            .Play();
        Step(4);
        Assert.Equal((true, Vector3.One), (done, node.Position));
    }

    [Fact]
    public void TypingRoundsHalvesToEvenAndAFollowerClosesItsShareOfTheGap()
    {
        var text = new SceneObject().AddComponent<Text>();
        Tween_TextWrite.DoTextWrite(text, "abcd", 2).Play();
        // The frames ask for 0.5, 1, 1.5, 2, 2.5, 3 and 3.5 characters, which round to 0, 1, 2, 2,
        // 2, 3 and 4.
        Assert.Equal(["", "a", "ab", "ab", "ab", "abc", "abcd"], Record(7, () => text.Content));

        text.Transform.Position = new Vector3(8, 100, 0);
        // The goal is (8, 4, 0): the fixed height 3 plus the offset 1 replaces the target's 100.
        // Each frame closes 0.25 * 2 = half of the gap.
        node.DoFollow(text.Transform, Vector3.UnitY, useLerp: true, 2, fixedY: true, 3).Play();
        Assert.Equal([new(4, 2, 0), new Vector3(6, 3, 0)], Record(2, () => node.Position));
    }

    [Fact]
    public void TypingNeverShowsHalfOfACharacterOutsideTheBasicPlane()
    {
        var text = new SceneObject().AddComponent<Text>();
        Tween_TextWrite.DoTextWrite(text, "a😀b", 2).Play();
        // The emoji takes two UTF-16 units, so the text counts as four. A count of 2 would split
        // the pair, and only "a" is shown until the count reaches 3.
        Assert.Equal(["", "a", "a", "a", "a", "a😀", "a😀b"], Record(7, () => text.Content));
    }

    [Fact]
    public void AFocusFacesItsTransformOrElseItsPoint()
    {
        Transform marker = new SceneObject().Transform;
        marker.Position = new Vector3(1, 0, 5);
        // Node stands at x = 1 after one frame and x = 2 after two, level with the marker and then
        // with the point, so the facings are exactly +Z and -Z.
        node.DoFocus(default, new Vector3(4, 0, 0), 1, focusPos: new Vector3(2, 0, -5), marker).Play();
        Step(1);
        Assert.Equal(0, node.Forward.AngleTo(Vector3.UnitZ), 0.1f);

        marker.SceneObject.DestroyNow();
        Step(1);
        Assert.Equal(0, node.Forward.AngleTo(-Vector3.UnitZ), 0.1f);
    }

    [Fact]
    public void AColourTweenPaintsOnlyItsOwnRendererAndFinishesWithoutOne()
    {
        var shared = new Material(Shader.Find("Lit")!);
        var renderer = node.SceneObject.AddComponent<MeshRenderer>();
        renderer.Material = shared;
        ColorTween painted = PlayBlush(node.SceneObject);
        ColorTween lost = PlayBlush(new SceneObject());
        Step(2);

        Material own = renderer.OwnMaterial;
        // The second frame reads the gradient at its middle, half blue and half red. The shared
        // material must stay white, since other renderers may use it.
        Assert.Equal((new Color(0.5f, 0, 0.5f, 1), Color.White), (own.GetColor("_Color"), shared.GetColor("_Color")));
        // Both tweens loop, so Finish on the second comes from its lack of a renderer, not from
        // running out of time.
        Assert.Equal((TweenState.Playing, TweenState.Finish), (painted.state, lost.state));
        painted.DestroyNow();
        Step(1);
        Assert.Equal((true, false), (own.IsDestroyed, shared.IsDestroyed));

        static ColorTween PlayBlush(SceneObject owner)
        {
            var blush = AddCurveTween<ColorTween>(owner, CurveLoop.Loop);
            (blush.colVariedType, blush.colorGradient) = (
                ColorVariedType.MaterialColor,
                Gradient.Of(Color.Blue, Color.Red)
            );
            blush.Play();
            return blush;
        }
    }

    private static void Step(int frames) => Record(frames, () => 0);

    private static T[] Record<T>(int frames, Func<T> read)
    {
        var values = new T[frames];
        for (int frame = 0; frame < frames; frame++)
        {
            World.Step(0.25f);
            values[frame] = read();
        }
        return values;
    }

    // It takes half a second. The curve has to be there when the tween wakes.
    private static T AddCurveTween<T>(SceneObject owner, CurveLoop loop)
        where T : MysticalTween
    {
        // An inactive object holds back the waking of a component added to it, which leaves room
        // to set the curve and loop first.
        owner.SetActive(false);
        var tween = owner.AddComponent<T>();
        (tween.tweenCurve, tween.loop) = (Curve.Linear(0, 0, 0.5f, 1), loop);
        owner.SetActive(true);
        return tween;
    }

    private PositionTween PlaySlide(CurveLoop loop)
    {
        var slide = AddCurveTween<PositionTween>(node.SceneObject, loop);
        // The slide covers 2 units from wherever node stands when Play is called, so the curve's
        // midpoint puts it 1 further on.
        slide.offsetX = 2;
        slide.Play();
        return slide;
    }
}
