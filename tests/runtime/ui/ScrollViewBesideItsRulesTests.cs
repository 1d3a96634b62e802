using System.Globalization;
using System.Numerics;
using Lanes.Runtime.UI;

namespace Lanes.Runtime.Tests;

/// <summary>
/// A scroll view of one or both axes under drags of any path and speed, let go at any frame, wheel turns, bars dragged,
/// positions written by a script and contents resized while they move, frame by frame at frames of every length,
/// beside its rules written out once more on their own.
/// </summary>
public sealed class ScrollViewBesideItsRulesTests
{
    /// <summary>
    /// The view's movement as its rules read. The content's place is measured on a rectangle of its own, the same size
    /// and anchoring as the content, as any rectangle in the view is measured; the traces of a hundredth of a unit that
    /// such measuring leaves at an edge count as none.
    /// </summary>
    private sealed class ViewRules
    {
        private const float Trace = 0.01f;

        private readonly RectTransform view;
        private readonly RectTransform shadow;
        private readonly bool horizontal,
            vertical,
            autoHide;
        private readonly ScrollLimit limit;
        private readonly float elasticity,
            deceleration,
            sensitivity;

        public Vector2 Position;
        public Vector2 Velocity;
        public Vector2 BarValue,
            BarSize = new(0.2f);
        public bool HorizontalShown = true,
            VerticalShown = true;
        public readonly List<Vector2> Reports = [];

        private bool dragging;
        private Vector2 pointerStart,
            contentStart,
            lastPosition;
        private Rect viewBox,
            contentBox,
            lastViewBox,
            lastContentBox;

        public ViewRules(RectTransform view, RectTransform content, ScrollView scroll)
        {
            this.view = view;
            (horizontal, vertical, autoHide) = (scroll.Horizontal, scroll.Vertical, scroll.AutoHideBars);
            (limit, elasticity, deceleration, sensitivity) = (
                scroll.Limit,
                scroll.Elasticity,
                scroll.Inertia,
                scroll.WheelStep
            );
            Position = content.AnchoredPosition;
            shadow = RectTransform.Create("Shadow", view);
            Resize(content.SizeDelta);
        }

        public void Resize(Vector2 size)
        {
            (shadow.AnchorMin, shadow.AnchorMax, shadow.Pivot, shadow.SizeDelta) = (
                Vector2.UnitY,
                Vector2.UnitY,
                Vector2.UnitY,
                size
            );
            Measure();
        }

        private static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

        private static Vector2 With(Vector2 v, int axis, float value) =>
            axis == 0 ? v with { X = value } : v with { Y = value };

        private bool Enabled(int axis) => axis == 0 ? horizontal : vertical;

        private void Measure()
        {
            shadow.AnchoredPosition = Position;
            viewBox = view.Rect;
            Bounds box = shadow.BoundsIn(view);
            // A content shorter than the view by d takes the view's length, its centre moved by -d (pivot - 1/2).
            Vector2 size = box.Size.XY,
                centre = box.Center.XY;
            if (viewBox.Size.X > size.X)
                (centre.X, size.X) = (centre.X - (viewBox.Size.X - size.X) * (shadow.Pivot.X - 0.5f), viewBox.Size.X);
            if (viewBox.Size.Y > size.Y)
                (centre.Y, size.Y) = (centre.Y - (viewBox.Size.Y - size.Y) * (shadow.Pivot.Y - 0.5f), viewBox.Size.Y);
            contentBox = new Rect(centre - size * 0.5f, size);
        }

        private Vector2 Offset(Vector2 delta)
        {
            var offset = Vector2.Zero;
            if (limit == ScrollLimit.None)
                return offset;
            Vector2 min = contentBox.Min + delta,
                max = contentBox.Max + delta;
            if (horizontal)
            {
                if (min.X > viewBox.Min.X)
                    offset.X = viewBox.Min.X - min.X;
                else if (max.X < viewBox.Max.X)
                    offset.X = viewBox.Max.X - max.X;
            }
            if (vertical)
            {
                if (max.Y < viewBox.Max.Y)
                    offset.Y = viewBox.Max.Y - max.Y;
                else if (min.Y > viewBox.Min.Y)
                    offset.Y = viewBox.Min.Y - min.Y;
            }
            return offset.Length() < Trace ? Vector2.Zero : offset;
        }

        private static float Rubber(float over, float viewSize) =>
            (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

        private void SetContent(Vector2 to)
        {
            if (!horizontal)
                to.X = Position.X;
            if (!vertical)
                to.Y = Position.Y;
            if (to == Position)
                return;
            Position = to;
            Measure();
        }

        public void Ready() => Velocity = Vector2.Zero;

        public void Begin(Vector2 local)
        {
            Measure();
            (pointerStart, contentStart, dragging) = (local, Position, true);
        }

        public void Drag(Vector2 local)
        {
            Measure();
            Vector2 to = contentStart + (local - pointerStart);
            Vector2 offset = Offset(to - Position);
            to += offset;
            if (limit == ScrollLimit.Elastic)
            {
                if (offset.X != 0)
                    to.X -= Rubber(offset.X, viewBox.Size.X);
                if (offset.Y != 0)
                    to.Y -= Rubber(offset.Y, viewBox.Size.Y);
            }
            SetContent(to);
        }

        public void End() => dragging = false;

        public void Wheel(Vector2 turn)
        {
            Measure();
            var delta = new Vector2(turn.X, -turn.Y);
            if (vertical && !horizontal)
            {
                if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                    delta.Y = delta.X;
                delta.X = 0;
            }
            if (horizontal && !vertical)
            {
                if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                    delta.X = delta.Y;
                delta.Y = 0;
            }
            Vector2 to = Position + delta * sensitivity;
            if (limit == ScrollLimit.Clamped)
                to += Offset(to - Position);
            SetContent(to);
            Measure();
        }

        public float Normalized(int axis)
        {
            Measure();
            float viewMin = Along(viewBox.Min, axis),
                contentMin = Along(contentBox.Min, axis),
                hidden = Along(contentBox.Size, axis) - Along(viewBox.Size, axis);
            if (hidden <= Trace)
                return viewMin - contentMin > Trace ? 1 : 0;
            return (viewMin - contentMin) / hidden;
        }

        public void SetNormalized(float value, int axis)
        {
            Measure();
            float hidden = Along(contentBox.Size, axis) - Along(viewBox.Size, axis);
            float place =
                Along(Position, axis) + (Along(viewBox.Min, axis) - value * hidden) - Along(contentBox.Min, axis);
            if (MathF.Abs(place - Along(Position, axis)) <= Trace)
                return;
            Position = With(Position, axis, place);
            Velocity = With(Velocity, axis, 0);
            Measure();
        }

        /// <summary>A bar dragged by hand: it keeps the value within its track and hands it to the view.</summary>
        public void Write(float value, int axis)
        {
            value = Maths.Clamp01(value);
            if (value == Along(BarValue, axis))
                return;
            BarValue = With(BarValue, axis, value);
            SetNormalized(value, axis);
        }

        private void SetBars(Vector2 offset)
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float content = Along(contentBox.Size, axis);
                float size =
                    content > 0
                        ? Maths.Clamp01((Along(viewBox.Size, axis) - MathF.Abs(Along(offset, axis))) / content)
                        : 1;
                BarSize = With(BarSize, axis, size);
                BarValue = With(BarValue, axis, Maths.Clamp01(Normalized(axis)));
            }
        }

        public bool Needed(int axis) => Along(contentBox.Size, axis) - Along(viewBox.Size, axis) > Trace;

        private static bool Moved(Rect now, Rect last) =>
            Vector2.Distance(now.Min, last.Min) >= Trace || Vector2.Distance(now.Max, last.Max) >= Trace;

        public void Frame(float seconds)
        {
            Measure();
            Vector2 offset = Offset(Vector2.Zero);
            if (!dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
            {
                Vector2 move = Vector2.Zero;
                for (int axis = 0; axis < 2; axis++)
                {
                    float by = 0,
                        speed = Along(Velocity, axis),
                        back = Along(offset, axis);
                    if (limit == ScrollLimit.Elastic && back != 0)
                    {
                        by = Maths.SmoothDamp(0, back, ref speed, elasticity, seconds);
                        if (MathF.Abs(speed) < 1)
                            speed = 0;
                    }
                    else
                    {
                        speed *= MathF.Pow(deceleration, seconds);
                        if (MathF.Abs(speed) < 1)
                            speed = 0;
                        by = speed * seconds;
                    }
                    (move, Velocity) = (With(move, axis, by), With(Velocity, axis, speed));
                }
                if (limit == ScrollLimit.Clamped)
                {
                    offset = Offset(move);
                    move += offset;
                }
                SetContent(Position + move);
            }
            // A frame of no length tells nothing of the finger's speed.
            if (dragging && seconds > 0)
                Velocity = Vector2.Lerp(Velocity, (Position - lastPosition) / seconds, Maths.Clamp01(seconds * 10));
            if (Moved(viewBox, lastViewBox) || Moved(contentBox, lastContentBox) || Position != lastPosition)
            {
                SetBars(offset);
                Reports.Add(new(Normalized(0), Normalized(1)));
                (lastPosition, lastViewBox, lastContentBox) = (Position, viewBox, contentBox);
            }
            // A bar that is always shown stands exactly on the view's axes.
            HorizontalShown = autoHide ? Needed(0) : Enabled(0);
            VerticalShown = autoHide ? Needed(1) : Enabled(1);
        }
    }

    private sealed record Case(
        bool Horizontal,
        bool Vertical,
        Vector2 ViewSize,
        Vector2 ContentSize,
        ScrollLimit Limit,
        float Elasticity,
        float Deceleration,
        float WheelStep,
        bool AutoHide,
        string Frames
    );

    private static T Pick<T>(Random random, params T[] from) => from[random.Next(from.Length)];

    private static Case Draw(Random random)
    {
        var (horizontal, vertical) = Pick(random, (true, false), (false, true), (true, true));
        var viewSize = new Vector2(random.Next(2, 9) * 50, random.Next(2, 9) * 50);
        // Shorter than the view, as long, a hair longer, far longer or very much longer, on each axis.
        float Length(float span) => Pick(random, span / 3, span, span + 1, span * 3 + 7, 20000f);
        return new Case(
            horizontal,
            vertical,
            viewSize,
            new(Length(viewSize.X), Length(viewSize.Y)),
            (ScrollLimit)random.Next(3),
            Pick(random, 0.1f, 0.1f, 0.05f, 0.4f, 0f),
            Pick(random, 0.135f, 0.135f, 0.5f, 0.01f, 0f, 1f),
            Pick(random, 60f, 1f, 24f),
            random.Next(2) == 0,
            Pick(random, "30", "60", "144", "uneven")
        );
    }

    private static void Play(int seed)
    {
        var random = new Random(seed);
        Case shape = Draw(random);
        using var world = new HeadlessWorld();
        Screen.Resize(1000, 1000);
        var root = new SceneObject("Canvas").AddComponent<RectTransform>();
        root.SceneObject.AddComponent<Canvas>();
        root.SizeDelta = new(1000, 1000);
        RectTransform view = RectTransform.Create("View", root);
        (view.Dock, view.AnchoredPosition, view.SizeDelta) = (Dock.Center, Vector2.Zero, shape.ViewSize);
        RectTransform content = RectTransform.Create("Content", view);
        (content.AnchorMin, content.AnchorMax, content.Pivot, content.SizeDelta) = (
            Vector2.UnitY,
            Vector2.UnitY,
            Vector2.UnitY,
            shape.ContentSize
        );
        var horizontalBar = RectTransform.Create("Across", root).SceneObject.AddComponent<ScrollBar>();
        var verticalBar = RectTransform.Create("Down", root).SceneObject.AddComponent<ScrollBar>();

        var scroll = view.SceneObject.AddComponent<ScrollView>();
        (scroll.Content, scroll.Horizontal, scroll.Vertical, scroll.AutoHideBars) = (
            content,
            shape.Horizontal,
            shape.Vertical,
            shape.AutoHide
        );
        (scroll.Limit, scroll.Elasticity, scroll.Inertia, scroll.WheelStep) = (
            shape.Limit,
            shape.Elasticity,
            shape.Deceleration,
            shape.WheelStep
        );
        (scroll.HorizontalBar, scroll.VerticalBar) = (horizontalBar, verticalBar);
        var reports = new List<Vector2>();
        scroll.Changed.AddListener(reports.Add);

        var rules = new ViewRules(view, content, scroll);
        var history = new List<string>();
        Compare("start");
        bool dragging = false;
        Vector2 pointer = Vector2.Zero;
        for (int step = 0; step < 300; step++)
        {
            int roll = random.Next(100);
            if (!dragging && roll < 7)
            {
                dragging = true;
                pointer = new(random.Next(-100, 101), random.Next(-100, 101));
                scroll.OnDragReady(At(pointer, Vector2.Zero));
                rules.Ready();
                scroll.OnDragBegin(At(pointer, Vector2.Zero));
                rules.Begin(Local(pointer));
                history.Add($"grab {pointer}");
            }
            else if (dragging && roll < 35)
            {
                Vector2 move = new(random.Next(-120, 121), random.Next(-120, 121));
                if (random.Next(10) == 0)
                    move *= 20;
                pointer += move;
                scroll.OnDrag(At(pointer, move));
                rules.Drag(Local(pointer));
                history.Add($"drag {move}");
            }
            else if (dragging && roll < 42)
            {
                dragging = false;
                scroll.OnDragEnd(At(pointer, Vector2.Zero));
                rules.End();
                history.Add("release");
            }
            else if (!dragging && roll < 10)
            {
                var turn = new Vector2(random.Next(-3, 4), random.Next(-3, 4));
                scroll.OnWheel(new PointerEvent { Wheel = turn });
                rules.Wheel(turn);
                history.Add($"wheel {turn}");
            }
            else if (!dragging && roll < 12)
            {
                float value = random.Next(-2, 13) / 10f;
                int axis = random.Next(2);
                (axis == 0 ? horizontalBar : verticalBar).Value = value;
                rules.Write(value, axis);
                history.Add($"bar {axis} to {value}");
            }
            else if (roll < 14)
            {
                var value = new Vector2(random.Next(-2, 13) / 10f, random.Next(-2, 13) / 10f);
                scroll.NormalizedPosition = value;
                rules.SetNormalized(value.X, 0);
                rules.SetNormalized(value.Y, 1);
                history.Add($"position {value}");
            }
            else if (roll < 15)
            {
                Vector2 size = shape.ContentSize * Pick(random, 0.5f, 0.9f, 1.1f, 2f);
                content.SizeDelta = size;
                rules.Resize(size);
                history.Add($"resize {size}");
            }
            else
            {
                float seconds = random.Next(40) switch
                {
                    0 => 0,
                    1 => 1,
                    _ => shape.Frames switch
                    {
                        "30" => 1f / 30,
                        "60" => 1f / 60,
                        "144" => 1f / 144,
                        _ => random.Next(0, 201) / 1000f,
                    },
                };
                World.Step(seconds);
                rules.Frame(seconds);
                history.Add(seconds.ToString("0.####", CultureInfo.InvariantCulture) + "s");
            }
            Compare(history[^1]);
        }

        void Compare(string what)
        {
            var bars = (
                new Vector2(horizontalBar.Value, verticalBar.Value),
                new Vector2(horizontalBar.Size, verticalBar.Size)
            );
            bool same =
                Close(content.AnchoredPosition, rules.Position)
                && Close(scroll.Velocity, rules.Velocity)
                && Close(bars.Item1, rules.BarValue)
                && Close(bars.Item2, rules.BarSize)
                && horizontalBar.SceneObject.ActiveSelf == rules.HorizontalShown
                && verticalBar.SceneObject.ActiveSelf == rules.VerticalShown
                && reports.Count == rules.Reports.Count
                && reports.Zip(rules.Reports).All(pair => Close(pair.First, pair.Second))
                && world.Errors.Count == 0;
            Assert.True(
                same,
                $"seed {seed}, {shape}, after {string.Join("; ", history.TakeLast(60))} ({what})\n"
                    + $" ours  at {F(content.AnchoredPosition)} going {F(scroll.Velocity)}, bars {F(bars.Item1)} of {F(bars.Item2)} "
                    + $"{horizontalBar.SceneObject.ActiveSelf} {verticalBar.SceneObject.ActiveSelf}, {reports.Count} reports, "
                    + $"last {(reports.Count > 0 ? F(reports[^1]) : "-")}, errors {string.Join("; ", world.Errors)}\n"
                    + $" rules at {F(rules.Position)} going {F(rules.Velocity)}, bars {F(rules.BarValue)} of {F(rules.BarSize)} "
                    + $"{rules.HorizontalShown} {rules.VerticalShown}, {rules.Reports.Count} reports, last "
                    + $"{(rules.Reports.Count > 0 ? F(rules.Reports[^1]) : "-")}"
            );
        }

        Vector2 Local(Vector2 at)
        {
            view.ScreenToLocal(At(at, Vector2.Zero).Position, null, out Vector2 local);
            return local;
        }

        static PointerEvent At(Vector2 local, Vector2 delta) =>
            new()
            {
                Button = MouseButton.Left,
                Position = local + Screen.Size / 2,
                Delta = delta,
            };
    }

    // The content is measured through its transforms, and two rectangles at one place may be measured a float apart; the
    // place where a spring comes to rest, a bar's figures and the positions reported carry that trace on, so they are
    // held to within a ten-thousandth of their size.
    private static bool Close(Vector2 ours, Vector2 rules) =>
        Vector2.Distance(ours, rules) <= 1e-4f * Math.Max(1, Math.Max(ours.Length(), rules.Length()));

    private static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string F(Vector2 value) => $"({F(value.X)}, {F(value.Y)})";

    [Fact]
    public void SeededDragsWheelsBarsAndGlidesAtAnyFrameLengthMoveAsTheRulesRead()
    {
        for (int seed = 0; seed < 400; seed++)
            Play(seed);
    }

    /// <summary>A view of 200 x 200 over a content of 1000 x 1000, both axes or one, its top left corner in view.</summary>
    private static (ScrollView Scroll, RectTransform Content) Lone(bool horizontal, bool vertical, ScrollLimit limit)
    {
        Screen.Resize(1000, 1000);
        var root = new SceneObject("Canvas").AddComponent<RectTransform>();
        root.SceneObject.AddComponent<Canvas>();
        root.SizeDelta = new(1000, 1000);
        RectTransform view = RectTransform.Create("View", root);
        (view.Dock, view.SizeDelta) = (Dock.Center, new(200, 200));
        RectTransform content = RectTransform.Create("Content", view);
        (content.AnchorMin, content.AnchorMax, content.Pivot, content.SizeDelta) = (
            Vector2.UnitY,
            Vector2.UnitY,
            Vector2.UnitY,
            new(1000, 1000)
        );
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        (scroll.Content, scroll.Horizontal, scroll.Vertical, scroll.Limit) = (content, horizontal, vertical, limit);
        (content.AnchoredPosition, scroll.WheelStep) = (new(-400, 400), 1);
        return (scroll, content);
    }

    // Turning away from the player (y positive) moves the content down; a view that moves one way takes whichever way
    // the wheel turned further, so sideways a turn away moves the content to the left. An elastic view is pulled past
    // its end by the wheel and springs back after, and a wheel turn does not stop a glide.
    [Theory]
    [InlineData(false, true, 0, 30, -400, 370)]
    [InlineData(false, true, 30, 0, -400, 430)]
    [InlineData(false, true, 20, 30, -400, 370)]
    [InlineData(false, true, -30, 20, -400, 370)]
    [InlineData(true, false, 0, 30, -430, 400)]
    [InlineData(true, false, 30, 0, -370, 400)]
    [InlineData(true, false, 30, -40, -360, 400)]
    [InlineData(true, true, 30, 40, -370, 360)]
    public void TheWheelMovesAsTheRulesRead(bool horizontal, bool vertical, float x, float y, float toX, float toY)
    {
        using var world = new HeadlessWorld();
        var (scroll, content) = Lone(horizontal, vertical, ScrollLimit.Elastic);
        scroll.Velocity = new(0, 50);
        scroll.OnWheel(new PointerEvent { Wheel = new(x, y) });
        Assert.Equal(new Vector2(toX, toY), content.AnchoredPosition);
        Assert.Equal(new Vector2(0, 50), scroll.Velocity);

        content.AnchoredPosition = Vector2.Zero;
        scroll.OnWheel(new PointerEvent { Wheel = new(0, 500) });
        Assert.Equal(vertical ? -500 : 0, content.AnchoredPosition.Y);
        World.Step(1f / 30);
        Assert.InRange(content.AnchoredPosition.Y, vertical ? -499 : 0, 0);
    }

    // A position written that moves the content by a hundredth or less on an axis changes nothing there, its speed
    // included; one that moves it stops it on that axis alone, and an axis that the view does not drag is set all the
    // same.
    [Fact]
    public void APositionWrittenMovesAndStopsOnlyTheAxesItMoves()
    {
        using var world = new HeadlessWorld();
        var (scroll, content) = Lone(false, true, ScrollLimit.Elastic);
        scroll.Velocity = new(0, 80);
        Vector2 now = scroll.NormalizedPosition;
        scroll.NormalizedPosition = now + new Vector2(0, 0.005f / 800);
        Assert.Equal((new Vector2(-400, 400), new Vector2(0, 80)), (content.AnchoredPosition, scroll.Velocity));

        scroll.Velocity = new(30, 80);
        scroll.NormalizedPosition = new(0, now.Y);
        Assert.Equal((new Vector2(0, 400), new Vector2(0, 80)), (content.AnchoredPosition, scroll.Velocity));
    }

    // A short content keeps to the top, where its position reads 0 on either axis, and 1 only when it is pulled past
    // the view's bottom or left edge. A bar that is always shown stands on the view's axes alone.
    [Fact]
    public void AShortContentReadsAsTheRulesSayAndAnAlwaysShownBarKeepsToTheViewsAxes()
    {
        using var world = new HeadlessWorld();
        var (scroll, content) = Lone(true, false, ScrollLimit.Elastic);
        var bars = (
            Across: RectTransform.Create("Across", content.Parent!).SceneObject.AddComponent<ScrollBar>(),
            Down: RectTransform.Create("Down", content.Parent!).SceneObject.AddComponent<ScrollBar>()
        );
        (scroll.HorizontalBar, scroll.VerticalBar, scroll.AutoHideBars) = (bars.Across, bars.Down, false);
        (content.SizeDelta, content.AnchoredPosition) = (new(100, 100), Vector2.Zero);
        Assert.Equal(Vector2.Zero, scroll.NormalizedPosition);
        content.AnchoredPosition = new(-150, -150);
        Assert.Equal(Vector2.One, scroll.NormalizedPosition);

        World.Step(1f / 30);
        Assert.Equal((true, false), (bars.Across.SceneObject.ActiveSelf, bars.Down.SceneObject.ActiveSelf));
    }

    // A bar given to a view that stands still shows where the view stands from the next frame, though nothing moves to
    // report; one taken away is left as it was.
    [Fact]
    public void ABarGivenToAViewAtRestShowsItsPlaceAtTheNextFrame()
    {
        using var world = new HeadlessWorld();
        var (scroll, content) = Lone(true, true, ScrollLimit.Elastic);
        content.SizeDelta = new(1000, 600);
        World.Step(1f / 30);
        var bars = (
            Across: RectTransform.Create("Across", content.Parent!).SceneObject.AddComponent<ScrollBar>(),
            Down: RectTransform.Create("Down", content.Parent!).SceneObject.AddComponent<ScrollBar>()
        );
        bars.Across.Show(1, 1);
        bars.Down.Show(1, 1);
        (scroll.HorizontalBar, scroll.VerticalBar) = (bars.Across, bars.Down);
        World.Step(1f / 30);
        // 400 of 800 passed across, 0 of 400 up from the bottom; 200 in view of 1000 and of 600.
        Assert.Equal((0.5f, 0.2f, 0f, 1 / 3f), (bars.Across.Value, bars.Across.Size, bars.Down.Value, bars.Down.Size));

        scroll.VerticalBar = null;
        content.AnchoredPosition = new(-400, 200);
        World.Step(1f / 30);
        Assert.Equal((0f, 1 / 3f), (bars.Down.Value, bars.Down.Size));
    }

    // Past a speed of one unit a second a glide stops where it is, and is not carried on by the speed that stopped it.
    [Fact]
    public void AGlideThatSlowsBelowOneUnitASecondStopsWhereItIs()
    {
        using var world = new HeadlessWorld();
        var (scroll, content) = Lone(false, true, ScrollLimit.Elastic);
        scroll.Velocity = new(0, 1.5f);
        World.Step(1);
        Assert.Equal((new Vector2(-400, 400), Vector2.Zero), (content.AnchoredPosition, scroll.Velocity));
    }

    // A script fills a long column a few rows a frame, and those rows are laid out only as the frame is drawn. A fling
    // over the column glides on as over the full one, as far as its speed, slowed by the inertia each frame and stopped
    // below one unit a second, takes it; one whose rows go under it as it glides comes to rest at its end.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-2)]
    public void AColumnThatGrowsUnderAGlideGlidesOnAndOneThatShrinksStopsAtItsEnd(int rowsAFrame)
    {
        const float Row = 60,
            View = 340,
            Speed = 8000;
        using var world = new HeadlessWorld();
        var (scroll, content) = Lone(false, true, ScrollLimit.Elastic);
        ((RectTransform)content.Parent!).SizeDelta = new(200, View);
        (content.SizeDelta, content.AnchoredPosition) = (new(200, 0), Vector2.Zero);
        content.SceneObject.AddComponent<VerticalLayout>();
        content.SceneObject.AddComponent<ContentFitter>().Vertical = Fit.Preferred;
        for (
            int row = 0;
            row
                < rowsAFrame switch
                {
                    0 => 400,
                    > 0 => 8,
                    _ => 40,
                };
            row++
        )
            AddRow();
        World.Step(1f / 30);

        scroll.Velocity = new(0, Speed);
        for (int frame = 0; frame < 200; frame++)
        {
            for (int row = 0; row < rowsAFrame; row++)
                AddRow();
            for (int row = 0; row < -rowsAFrame && content.ChildCount > 10; row++)
                content.GetChild(content.ChildCount - 1).SceneObject.Destroy();
            World.Step(1f / 30);
        }

        float glided = 0;
        for (float speed = Speed; speed != 0; glided += speed / 30)
        {
            speed *= MathF.Pow(scroll.Inertia, 1f / 30);
            speed = speed < 1 ? 0 : speed;
        }
        // Ten rows are left, so that the last one rests at the view's bottom.
        float expected = rowsAFrame < 0 ? 10 * Row - View : glided;
        Assert.Equal(expected, content.AnchoredPosition.Y, 1f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        void AddRow()
        {
            RectTransform row = RectTransform.Create("Row", content);
            row.SizeDelta = new(200, Row);
        }
    }
}
