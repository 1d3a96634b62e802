/*
 * Plays 400 seeded random sessions on a LoopScrollView and requires its place, velocity, bars and
 * change reports to equal exactly those of a separate model, MovementRules. Play draws a Case,
 * builds the list with its pool and two bars, lets the rows settle and only then makes the model,
 * which copies the content's size once. Each step gives the same input or frame to both, and
 * Compare checks them before the next. Within the model, Position is the source: Measure turns it
 * into boxes in the view's space, and the offsets, bar values and speeds are worked out from
 * those, so a change of Position must be followed by Measure.
 */
using System.Globalization;
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>
/// A list's drags, glides, elastic pulls, wheel turns and bars, frame by frame, beside their rules written out once more
/// on their own, at frames of every length: steady at 30, 60 and 144 a second, uneven between none and a fifth of a
/// second, and now and then a frame of no length or of a whole second.
/// </summary>
public sealed class ScrollMovementBesideItsRulesTests
{
    /// <summary>
    /// The movement as the rules read, over a list whose rows all exist and never change, so that the content is one
    /// rectangle of a fixed size. Its place is measured on a rectangle of its own, the same size and anchoring as the
    /// content, as any rectangle in the view is measured. The rules fix the sums, not the order in which they round: the
    /// order here is the list's, and so are the traces of a hundredth of a unit that count as none.
    /// </summary>
    private sealed class MovementRules
    {
        private readonly RectTransform view;
        private readonly RectTransform shadow;
        private readonly bool vertical;
        private readonly LoopScrollView.MovementType movement;
        private readonly float elasticity,
            deceleration,
            sensitivity;
        private readonly bool inertia;

        /// <summary>
        /// Starts at zero and is not read from the list, so the content must lie at its start when
        /// the model is made.
        /// </summary>
        public Vector2 Position;
        public Vector2 Velocity;
        public float HorizontalValue,
            HorizontalSize,
            VerticalValue,
            VerticalSize;
        /// <summary>
        /// One entry for each frame that found a change, with both axes as Normalized gives them:
        /// not clamped, so an overshoot reads below 0 or above 1.
        /// </summary>
        public readonly List<Vector2> Reports = [];

        private bool dragging;
        /// <summary>
        /// The first two are fixed by Begin for the whole drag; lastPosition is the place at the
        /// end of the previous frame, from which Frame takes the finger's speed.
        /// </summary>
        private Vector2 pointerStart,
            contentStart,
            lastPosition;
        private Rect viewBox,
            contentBox,
            lastViewBox,
            lastContentBox;

        public MovementRules(RectTransform view, RectTransform content, LoopScrollView list, bool vertical)
        {
            this.view = view;
            this.vertical = vertical;
            (movement, elasticity, inertia, deceleration, sensitivity) = (
                list.movementType,
                list.elasticity,
                list.inertia,
                list.decelerationRate,
                list.scrollSensitivity
            );
            // A child of the view beside the content, not inside it, so it takes no part in the
            // content's layout. Its size is copied here and not refreshed: the rows must all exist
            // by now.
            shadow = RectTransform.Create("Shadow", view);
            (shadow.AnchorMin, shadow.AnchorMax, shadow.Pivot, shadow.SizeDelta) = (
                content.AnchorMin,
                content.AnchorMax,
                content.Pivot,
                content.SizeDelta
            );
            Measure();
            // Sets the bars as they should stand at rest without adding a report. With the last
            // values taken just after, a first frame in which nothing moves reports nothing.
            SetBars(Vector2.Zero);
            (lastPosition, lastViewBox, lastContentBox) = (Position, viewBox, contentBox);
        }

        private static Vector2 With(Vector2 v, int axis, float value) =>
            axis == 0 ? v with { X = value } : v with { Y = value };

        private static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

        private void Measure()
        {
            shadow.AnchoredPosition = Position;
            viewBox = view.Rect;
            Bounds box = shadow.BoundsIn(view);
            // A content shorter than the view counts as long as the view, grown from its pivot: its centre moves by
            // the missing length times (one half less the pivot), which leaves its minimum short by the length
            // times the pivot.
            Vector2 missing = Vector2.Max(viewBox.Size - box.Size.XY, Vector2.Zero);
            // With the pivot at the top left, (0, 1), a content 40 high in a view 100 high lacks
            // 60: its minimum drops by 60 * 1, so the top edge stays in place. Across, the pivot
            // of 0 leaves the left edge in place instead.
            contentBox = new Rect(box.Min.XY - missing * shadow.Pivot, box.Size.XY + missing);
        }

        /// <summary>
        /// Gives the correction that would bring the content back to the view's edge once moved by
        /// delta, or zero if it leaves no gap. For a view from 0 to 100 and a content from 0 to
        /// 300, a delta of 30 makes atStart.X -30, and that is the answer. It reads the boxes of
        /// the last Measure.
        /// </summary>
        private Vector2 Offset(Vector2 delta)
        {
            var offset = Vector2.Zero;
            if (movement == LoopScrollView.MovementType.Unrestricted)
                return offset;
            // How far each edge of the content, moved, stands inside the view's.
            Vector2 atStart = viewBox.Min - contentBox.Min - delta,
                atEnd = viewBox.Max - contentBox.Max - delta;
            if (!vertical)
            {
                // The edge where the list starts is tested first: the left one here, the top one
                // (the maximum, as Y points up) in a vertical list. Only one edge is ever
                // corrected.
                if (atStart.X < 0)
                    offset.X = atStart.X;
                else if (atEnd.X > 0)
                    offset.X = atEnd.X;
            }
            else
            {
                if (atEnd.Y > 0)
                    offset.Y = atEnd.Y;
                else if (atStart.Y < 0)
                    offset.Y = atStart.Y;
            }
            // What the measuring through the transforms leaves of an offset at an edge is no offset.
            return offset.Length() < 0.01f ? Vector2.Zero : offset;
        }

        /// <summary>
        /// Turns a distance past the edge into the smaller one shown, with the same sign. It nears
        /// the view's size but does not reach it: 100 past the edge of a view 100 long gives (1 - 1
        /// / 1.55) * 100, about 35.5. Zero stays zero, so an axis without an offset is untouched.
        /// </summary>
        private static float Rubber(float over, float viewSize) =>
            (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

        private void MoveContent(Vector2 to)
        {
            // Holds the axis the list does not scroll along, so the sideways wobble of a drag is
            // dropped here.
            to = vertical ? to with { X = Position.X } : to with { Y = Position.Y };
            if (to == Position)
                return;
            Position = to;
            Measure();
        }

        /// <summary>
        /// Stops a glide as soon as the pointer is pressed, before the drag itself begins.
        /// </summary>
        public void Ready() => Velocity = Vector2.Zero;

        public void Begin(Vector2 local)
        {
            Measure();
            (pointerStart, contentStart, dragging) = (local, Position, true);
        }

        public void Drag(Vector2 local)
        {
            Measure();
            // Counted from where the drag began, not from the last move, so an overshoot that was
            // held back is not lost: the content follows the pointer again once it returns within
            // the edges.
            Vector2 to = contentStart + (local - pointerStart);
            // The offset undoes the whole overshoot, which leaves a clamped content exactly at the
            // edge. An elastic one gets part of it back: 100 past the edge of a view 100 long
            // gives an offset of -100, less a Rubber of -35.5, so -64.5, and the content stands
            // 35.5 past the edge.
            Vector2 offset = Offset(to - Position);
            if (movement == LoopScrollView.MovementType.Elastic)
                offset -= new Vector2(Rubber(offset.X, viewBox.Size.X), Rubber(offset.Y, viewBox.Size.Y));
            MoveContent(to + offset);
        }

        public void End() => dragging = false;

        public void Wheel(Vector2 turn)
        {
            Measure();
            // Y is turned round: a positive wheel Y moves the content down, towards the start of a
            // vertical list.
            var delta = new Vector2(turn.X, -turn.Y);
            if (vertical)
            {
                // The larger turn drives the list whichever way it was made, and a tie keeps the
                // list's own axis. In a vertical list a turn of (60, 20) becomes (60, -20), then
                // (0, 60).
                if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                    delta.Y = delta.X;
                delta.X = 0;
            }
            else
            {
                if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                    delta.X = delta.Y;
                delta.Y = 0;
            }
            Vector2 move = delta * sensitivity;
            // Only a clamped list is stopped at the edge here. An elastic one may be wheeled past
            // it in full, without Rubber, and is pulled back by the frames that follow.
            if (movement == LoopScrollView.MovementType.Clamped)
                move += Offset(move);
            MoveContent(Position + move);
            Measure();
        }

        public float Normalized(int axis)
        {
            Measure();
            float viewMin = Along(viewBox.Min, axis),
                contentMin = Along(contentBox.Min, axis),
                viewSize = Along(viewBox.Size, axis),
                contentSize = Along(contentBox.Size, axis);
            // A content within a hundredth of the view's length is as long as the view, and one that starts
            // within a hundredth of it starts with it: rounding leaves such traces.
            if (contentSize - viewSize <= 0.01f)
                return viewMin - contentMin > 0.01f ? 1 : 0;
            // With 200 hidden, a horizontal list reads 0 at its start and 1 at its end. A vertical
            // one reads 1 at its start, because its minimum is the bottom edge, which then lies
            // 200 below the view's.
            return (viewMin - contentMin) / (contentSize - viewSize);
        }

        public void SetNormalized(float value, int axis)
        {
            Measure();
            float hidden = Along(contentBox.Size, axis) - Along(viewBox.Size, axis);
            // The inverse of Normalized, as a move from the present place. With a view from 0 to
            // 100, a content from 0 to 300 and a value of 0.5, it is 0 - 0.5 * 200 - 0 = -100. If
            // nothing is hidden, the value has no effect and the move lines the content up with
            // the view.
            float move = Along(viewBox.Min, axis) - value * hidden - Along(contentBox.Min, axis);
            if (MathF.Abs(move) <= 0.01f)
                return;
            Position = With(Position, axis, Along(Position, axis) + move);
            // Reached only if the content really moves: a value that matches the present place
            // leaves a glide running. No report is added here; the next Frame finds the changed
            // Position and adds it.
            Velocity = With(Velocity, axis, 0);
            Measure();
        }

        /// <summary>A bar given a value by hand, which shows it and hands it to the list.</summary>
        public void Write(float value, int axis)
        {
            // The bar shows the written value as it is until the next Frame that finds a change
            // works it out again from the content's place.
            if (axis == 0)
                HorizontalValue = value;
            else
                VerticalValue = value;
            SetNormalized(value, axis);
        }

        private void SetBars(Vector2 offset)
        {
            // The bar shrinks by the overshoot: 20 past the edge, with a view of 100 and a content
            // of 300, makes it 80 / 300 instead of 100 / 300.
            HorizontalSize =
                contentBox.Size.X > 0 ? Maths.Clamp01((viewBox.Size.X - MathF.Abs(offset.X)) / contentBox.Size.X) : 1;
            HorizontalValue = Maths.Clamp01(Normalized(0));
            VerticalSize =
                contentBox.Size.Y > 0 ? Maths.Clamp01((viewBox.Size.Y - MathF.Abs(offset.Y)) / contentBox.Size.Y) : 1;
            VerticalValue = Maths.Clamp01(Normalized(1));
        }

        /// <summary>
        /// Reads the boxes as last measured and does not measure again.
        /// </summary>
        public bool Needed(int axis) => Along(contentBox.Size, axis) - Along(viewBox.Size, axis) > 0.01f;

        private static bool Moved(Rect now, Rect last) =>
            Vector2.Distance(now.Min, last.Min) >= 0.01f || Vector2.Distance(now.Max, last.Max) >= 0.01f;

        public void Frame(float seconds)
        {
            Measure();
            Vector2 offset = Offset(Vector2.Zero);
            // Nothing pulls or glides while the pointer holds the content, so an elastic overshoot
            // stays until the release.
            if (!dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
            {
                // Worked out as the move from where the content is.
                Vector2 move = Vector2.Zero;
                for (int axis = 0; axis < 2; axis++)
                {
                    float by,
                        speed = Along(Velocity, axis),
                        back = Along(offset, axis);
                    // An elastic pull takes the place of the glide on an axis that is past its
                    // edge, and works even without inertia. It starts from the speed the content
                    // has, so a fast release can carry it further out before it returns.
                    if (movement == LoopScrollView.MovementType.Elastic && back != 0)
                    {
                        by = Maths.SmoothDamp(0, back, ref speed, elasticity, seconds);
                        // The speed is cut only after the step was worked out, so this last step
                        // is still made. The glide below cuts first and then stands still.
                        if (MathF.Abs(speed) < 1)
                            speed = 0;
                    }
                    else if (inertia)
                    {
                        // Raising to the power of the seconds makes the loss of speed independent
                        // of the frame rate: at 0.135, a speed of 100 is down to 13.5 after one
                        // second, however that second is divided. A frame of no length multiplies
                        // by 1, even at a rate of 0.
                        speed *= MathF.Pow(deceleration, seconds);
                        if (MathF.Abs(speed) < 1)
                            speed = 0;
                        by = speed * seconds;
                    }
                    else
                        (by, speed) = (0, 0);
                    (move, Velocity) = (With(move, axis, by), With(Velocity, axis, speed));
                }
                if (movement == LoopScrollView.MovementType.Clamped)
                {
                    // The move is cut so that it ends at the edge, but the speed is not set to
                    // zero: it goes on fading over the next frames. The bars below get this new
                    // offset, not the one from the start of the frame.
                    offset = Offset(move);
                    move += offset;
                }
                MoveContent(Position + move);
            }
            // A frame of no length tells nothing of the finger's speed.
            if (dragging && inertia && seconds > 0)
            {
                // From rest, a move of 10 in a sixtieth of a second is a speed of 600; taken at a
                // weight of 10 / 60, it makes Velocity 100.
                Vector2 drag = (Position - lastPosition) / seconds;
                // A tenth of a second or longer takes the finger's speed alone.
                Velocity = Vector2.Lerp(Velocity, drag, Maths.Clamp01(seconds * 10));
            }
            // The place is compared exactly, so even a move under a hundredth is reported and
            // lastPosition is up to date after every frame. A drag made before a frame of no
            // length is therefore left out of the speed the next frame measures.
            if (Moved(viewBox, lastViewBox) || Moved(contentBox, lastContentBox) || Position != lastPosition)
            {
                // In an elastic list this offset dates from before the frame's move, so the bar's
                // size follows the overshoot one step behind.
                SetBars(offset);
                Reports.Add(new(Normalized(0), Normalized(1)));
                (lastPosition, lastViewBox, lastContentBox) = (Position, viewBox, contentBox);
            }
        }
    }

    /// <summary>
    /// Along is the direction the list scrolls in, across the other. As a record it prints its
    /// values, which the failure message relies on.
    /// </summary>
    private sealed record Case(
        bool Vertical,
        Vector2 ViewSize,
        int Rows,
        float RowLength,
        LoopScrollView.MovementType Movement,
        bool Inertia,
        float Elasticity,
        float Deceleration,
        LoopScrollView.ScrollbarVisibility AlongBar,
        LoopScrollView.ScrollbarVisibility AcrossBar,
        string Frames
    );

    /// <summary>
    /// A value listed twice is twice as likely: 0.1, given twice among five, comes up two times in
    /// five.
    /// </summary>
    private static T Pick<T>(Random random, params T[] from) => from[random.Next(from.Length)];

    /// <summary>
    /// Takes its draws from the Random that Play goes on using, so adding, removing or reordering a
    /// draw changes the whole session of every seed.
    /// </summary>
    private static Case Draw(Random random)
    {
        bool vertical = random.Next(2) == 0;
        var viewSize = new Vector2(random.Next(2, 9) * 50, random.Next(2, 9) * 50);
        float span = vertical ? viewSize.Y : viewSize.X;
        // One row that fills less than the view, as much, a hair more, or far more; or three short ones.
        (int rows, float length) = Pick(
            random,
            (1, span / 3),
            (1, span),
            (1, span + 1),
            (1, span * 3 + 7),
            (1, 20000f),
            (3, MathF.Floor(span / 4))
        );
        return new Case(
            vertical,
            viewSize,
            rows,
            length,
            (LoopScrollView.MovementType)random.Next(3),
            random.Next(4) != 0,
            Pick(random, 0.1f, 0.1f, 0.05f, 0.4f, 0f),
            Pick(random, 0.135f, 0.135f, 0.5f, 0.01f, 0f, 1f),
            (LoopScrollView.ScrollbarVisibility)random.Next(3),
            (LoopScrollView.ScrollbarVisibility)random.Next(3),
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
        RectTransform view = RectTransform.Create("List", root);
        (view.Dock, view.AnchoredPosition, view.SizeDelta) = (Dock.Center, Vector2.Zero, shape.ViewSize);
        // Anchors and pivot both at the view's top left corner make an anchored position of zero
        // the start of the list, whichever way it scrolls.
        RectTransform content = RectTransform.Create("Content", view);
        (content.AnchorMin, content.AnchorMax, content.Pivot) = (Vector2.UnitY, Vector2.UnitY, Vector2.UnitY);
        // Across, the content is given the view's size; along, the fitter sets it from the rows.
        content.SizeDelta = shape.Vertical ? new(shape.ViewSize.X, 0) : new(0, shape.ViewSize.Y);
        var fitter = content.SceneObject.AddComponent<ContentFitter>();
        if (shape.Vertical)
        {
            content.SceneObject.AddComponent<VerticalLayout>();
            fitter.Vertical = Fit.Preferred;
        }
        else
        {
            content.SceneObject.AddComponent<HorizontalLayout>();
            fitter.Horizontal = Fit.Preferred;
        }
        var pool = RectTransform.Create("Pool", root).SceneObject.AddComponent<ScrollItemPool>();
        RectTransform cell = RectTransform.Create("Cell", root);
        (cell.Dock, cell.SizeDelta) = (
            Dock.Center,
            shape.Vertical ? new(shape.ViewSize.X, shape.RowLength) : new(shape.RowLength, shape.ViewSize.Y)
        );
        pool.cell = cell.SceneObject.AddComponent<ScrollItem>();
        cell.SceneObject.SetActive(false);
        var along = RectTransform.Create("Along", root).SceneObject.AddComponent<ScrollBar>();
        var across = RectTransform.Create("Across", root).SceneObject.AddComponent<ScrollBar>();

        var list = view.SceneObject.AddComponent<LoopScrollView>();
        (list.content, list.itemPool, list.direction, list.initInStart) = (
            content,
            pool,
            shape.Vertical ? ScrollDirection.Vertical : ScrollDirection.Horizontal,
            true
        );
        (list.movementType, list.inertia, list.elasticity, list.decelerationRate) = (
            shape.Movement,
            shape.Inertia,
            shape.Elasticity,
            shape.Deceleration
        );
        ScrollBar horizontal = shape.Vertical ? across : along,
            vertical = shape.Vertical ? along : across;
        (list.horizontalScrollbar, list.verticalScrollbar) = (horizontal, vertical);
        (list.horizontalScrollbarVisibility, list.verticalScrollbarVisibility) = shape.Vertical
            ? (shape.AcrossBar, shape.AlongBar)
            : (shape.AlongBar, shape.AcrossBar);
        var reports = new List<Vector2>();
        list.onValueChanged.AddListener(reports.Add);
        list.ShowItems(shape.Rows, 0);
        // The rows come one a measure; then the list lies still at its start.
        world.Step(4);
        // The model copies the content's size just below, so a row still to come would make every
        // later comparison meaningless.
        Assert.Equal(shape.Rows, content.ChildCount);
        // Drops the reports made while the rows were settling, as the model's own list starts
        // empty.
        reports.Clear();

        var rules = new MovementRules(view, content, list, shape.Vertical);
        var history = new List<string>();
        Compare("start");
        bool dragging = false;
        Vector2 pointer = Vector2.Zero;
        for (int step = 0; step < 300; step++)
        {
            // While free, 7 rolls in 100 grab, 3 turn the wheel, 2 set a bar and 88 pass a frame.
            // While dragging, 35 move, 7 release and 58 pass a frame, so several moves can fall
            // between two frames.
            int roll = random.Next(100);
            if (!dragging && roll < 7)
            {
                dragging = true;
                pointer = new(random.Next(-100, 101), random.Next(-100, 101));
                list.OnDragReady(At(pointer, Vector2.Zero));
                rules.Ready();
                list.OnDragBegin(At(pointer, Vector2.Zero));
                rules.Begin(Local(pointer));
                history.Add($"grab {pointer}");
            }
            else if (dragging && roll < 35)
            {
                float far = random.Next(1, 121) * (random.Next(2) == 0 ? 1 : -1);
                // One drag in ten is up to 2400 long, several times the longest view of 400, to
                // reach far past the edges in a single move.
                if (random.Next(10) == 0)
                    far *= 20;
                Vector2 move = shape.Vertical ? new(random.Next(-4, 5), far) : new(far, random.Next(-4, 5));
                pointer += move;
                list.OnDrag(At(pointer, move));
                rules.Drag(Local(pointer));
                history.Add($"drag {move}");
            }
            else if (dragging && roll < 42)
            {
                dragging = false;
                list.OnDragEnd(At(pointer, Vector2.Zero));
                rules.End();
                history.Add("release");
            }
            else if (!dragging && roll < 10)
            {
                var turn = new Vector2(random.Next(-3, 4) * 20, random.Next(-3, 4) * 20);
                list.OnWheel(new PointerEvent { Wheel = turn });
                rules.Wheel(turn);
                history.Add($"wheel {turn}");
            }
            else if (!dragging && roll < 12)
            {
                float value = random.Next(0, 11) / 10f;
                int axis = random.Next(2);
                ScrollBar bar = axis == 0 ? horizontal : vertical;
                // The bar keeps what it is given, and tells the list only of a change.
                if (bar.Value != value)
                    rules.Write(value, axis);
                bar.Value = value;
                history.Add($"bar {axis} to {value}");
            }
            else
            {
                // One frame in forty has no length and one in forty lasts a second, whatever rate
                // was drawn; uneven frames last 0 to 200 thousandths of a second.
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
            // Floats are compared without tolerance, so a sum in the model must round in the same
            // order as in the list. The bar along the list is expected to show if it is Permanent
            // or the content is longer than the view. The bar across is expected hidden when
            // Permanent, and otherwise shows only if the content exceeds the view that way.
            // Comparing all reports so far catches a missing or surplus one at the step that
            // caused it.
            bool same =
                content.AnchoredPosition == rules.Position
                && list.velocity == rules.Velocity
                && horizontal.Value == rules.HorizontalValue
                && horizontal.Size == rules.HorizontalSize
                && vertical.Value == rules.VerticalValue
                && vertical.Size == rules.VerticalSize
                && horizontal.SceneObject.ActiveSelf
                    == (
                        shape.Vertical
                            ? shape.AcrossBar != LoopScrollView.ScrollbarVisibility.Permanent && rules.Needed(0)
                            : shape.AlongBar == LoopScrollView.ScrollbarVisibility.Permanent || rules.Needed(0)
                    )
                && vertical.SceneObject.ActiveSelf
                    == (
                        shape.Vertical
                            ? shape.AlongBar == LoopScrollView.ScrollbarVisibility.Permanent || rules.Needed(1)
                            : shape.AcrossBar != LoopScrollView.ScrollbarVisibility.Permanent && rules.Needed(1)
                    )
                && reports.SequenceEqual(rules.Reports)
                && world.Errors.Count == 0;
            Assert.True(
                same,
                $"seed {seed}, {shape}, after {string.Join("; ", history.TakeLast(12))} ({what})\n"
                    + $" ours  at {F(content.AnchoredPosition)} going {F(list.velocity)}, bars {F(horizontal.Value)} of {F(horizontal.Size)} "
                    + $"{horizontal.SceneObject.ActiveSelf} and {F(vertical.Value)} of {F(vertical.Size)} {vertical.SceneObject.ActiveSelf}, "
                    + $"{reports.Count} reports, last {(reports.Count > 0 ? F(reports[^1]) : "-")}, errors {string.Join("; ", world.Errors)}\n"
                    + $" rules at {F(rules.Position)} going {F(rules.Velocity)}, bars {F(rules.HorizontalValue)} of {F(rules.HorizontalSize)} "
                    + $"and {F(rules.VerticalValue)} of {F(rules.VerticalSize)}, {rules.Reports.Count} reports, last "
                    + $"{(rules.Reports.Count > 0 ? F(rules.Reports[^1]) : "-")}"
            );
        }

        Vector2 Local(Vector2 at)
        {
            // Sends the point through the screen and back by the view's own transform, so the
            // model starts from a measured point with its rounding, not from the number that was
            // drawn.
            view.ScreenToLocal(At(at, Vector2.Zero).Position, null, out Vector2 local);
            return local;
        }

        // The view is centred on a canvas as large as the screen, so half the screen is added: a
        // local (0, 0) becomes (500, 500).
        static PointerEvent At(Vector2 local, Vector2 delta) =>
            new()
            {
                Button = MouseButton.Left,
                Position = local + Screen.Size / 2,
                Delta = delta,
            };
    }

    /// <summary>
    /// The round-trip format shows differences in the last digit, which are enough to fail the
    /// comparison.
    /// </summary>
    private static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string F(Vector2 value) => $"({F(value.X)}, {F(value.Y)})";

    [Fact]
    public void SeededDragsAndGlidesAtAnyFrameLengthMoveAsTheRulesRead()
    {
        // The first seed that fails ends the test and is named in the message; calling Play with
        // that seed alone draws the same session again.
        for (int seed = 0; seed < 400; seed++)
            Play(seed);
    }
}
