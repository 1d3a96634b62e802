/*
 * Plays random events against a LoopScrollView and against RecyclingListRules in step, and fails
 * at the first difference. Play draws a Shape from the seed; the Bench builds the real list from
 * it and Shape.Rules the model. Events go through the local function Act, which runs the list's
 * side, then the model's, and then compares a Snapshot of both and their logs of shows and resets.
 * One Random supplies all draws of a run, so a seed replays it exactly, while a draw added or
 * moved changes everything after it.
 */
using System.Globalization;
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

// Seeded lists of every shape, driven by drags, flings, wheel turns, jumps and changes of their data, beside their rules
// written out once more on their own, compared after every event and every frame.
public class StrangerRecyclingListTests
{
    private const float Frame = HeadlessWorld.FrameLength;

    /// <summary>One list in a bare canvas, the screen's pixels being the canvas's units, centred on the view.</summary>
    private sealed class Bench : IDisposable
    {
        private readonly HeadlessWorld world = new();
        public readonly LoopScrollView List;
        public readonly RectTransform View;
        public readonly RectTransform Content;
        public readonly ScrollItemPool Pool;
        public readonly ScrollBar Bar;
        /// <summary>
        /// Shows and resets in the order they happen. It is compared whole with the rules' log, so
        /// an extra, missing or swapped call fails even when the picture afterwards is the same.
        /// </summary>
        public readonly List<string> Log = [];
        /// <summary>
        /// Numbers the items by their first show, which lets a live object be named in text and
        /// matched with the Id of an item in the rules. Keys go by reference, so two items are told
        /// apart whatever equality they define.
        /// </summary>
        private readonly Dictionary<ScrollItem, int> ids = new(ReferenceEqualityComparer.Instance);
        private readonly ScrollItem template;
        private readonly bool vertical;

        public Bench(Shape shape)
        {
            vertical = shape.Vertical;
            Screen.Resize(1000, 1000);
            var root = new SceneObject("Canvas").AddComponent<RectTransform>();
            root.SceneObject.AddComponent<Canvas>();
            root.SizeDelta = new(1000, 1000);

            View = RectTransform.Create("List", root);
            (View.Dock, View.AnchoredPosition, View.SizeDelta) = (Dock.Center, Vector2.Zero, shape.ViewSize);
            // Anchors and pivot at (0, 1), the top left corner, fix the start edge, so a growing
            // content reaches down or to the right. Its length along the axis starts at 0 and is
            // left to the fitter.
            Content = RectTransform.Create("Content", View);
            (Content.AnchorMin, Content.AnchorMax, Content.Pivot) = (Vector2.UnitY, Vector2.UnitY, Vector2.UnitY);
            (Content.AnchoredPosition, Content.SizeDelta) = (
                Vector2.Zero,
                vertical ? new(shape.ViewSize.X, 0) : new(0, shape.ViewSize.Y)
            );
            var fitter = Content.SceneObject.AddComponent<ContentFitter>();
            // The start of a vertical list is its top, and the vector's order is left, bottom,
            // right, top: PadStart 10 and PadEnd 5 give (0, 5, 0, 10) here, and (10, 0, 5, 0) for
            // a horizontal list.
            Vector4 padding = vertical
                ? new(0, shape.PadEnd, 0, shape.PadStart)
                : new(shape.PadStart, 0, shape.PadEnd, 0);
            if (shape.PerRow > 1)
            {
                // Shape.Random puts more than one cell in a row only in vertical shapes, so the
                // grid needs no horizontal case. A view 240 wide with 3 in a row gives cells 80
                // wide.
                var grid = Content.SceneObject.AddComponent<GridLayout>();
                (grid.CellSize, grid.Spacing, grid.Padding) = (
                    new(shape.ViewSize.X / shape.PerRow, shape.Cell),
                    new(0, shape.Spacing),
                    padding
                );
                (grid.Constraint, grid.ConstraintCount) = (GridConstraint.Columns, shape.PerRow);
                fitter.Vertical = Fit.Preferred;
            }
            else
            {
                StackLayout stack = vertical
                    ? Content.SceneObject.AddComponent<VerticalLayout>()
                    : Content.SceneObject.AddComponent<HorizontalLayout>();
                (stack.Spacing, stack.Padding) = (shape.Spacing, padding);
                if (vertical)
                    fitter.Vertical = Fit.Preferred;
                else
                    fitter.Horizontal = Fit.Preferred;
            }

            var poolRect = RectTransform.Create("Pool", root);
            Pool = poolRect.SceneObject.AddComponent<ScrollItemPool>();
            // A bound of 1 to 4, as about a quarter of the shapes have, brings out the overflow,
            // where surplus items are destroyed instead of kept.
            Pool.maxCount = shape.MaxCount;
            var cellRect = RectTransform.Create("Cell", root);
            (cellRect.Dock, cellRect.SizeDelta) = (
                Dock.Center,
                new(vertical ? shape.ViewSize.X : 40, vertical ? 40 : shape.ViewSize.Y)
            );
            template = cellRect.SceneObject.AddComponent<ScrollItem>();
            cellRect.SceneObject.SetActive(false);
            Pool.cell = template;
            Pool.RegisterItemResetFunc(item => Log.Add($"reset {ids[item]}"));

            var barRect = RectTransform.Create("Bar", root);
            Bar = barRect.SceneObject.AddComponent<ScrollBar>();

            List = View.SceneObject.AddComponent<LoopScrollView>();
            (List.content, List.itemPool, List.direction, List.initInStart) = (
                Content,
                Pool,
                vertical ? ScrollDirection.Vertical : ScrollDirection.Horizontal,
                true
            );
            if (vertical)
                (List.verticalScrollbar, List.verticalScrollbarVisibility) = (
                    Bar,
                    LoopScrollView.ScrollbarVisibility.AutoHide
                );
            else
                (List.horizontalScrollbar, List.horizontalScrollbarVisibility) = (
                    Bar,
                    LoopScrollView.ScrollbarVisibility.AutoHide
                );
            // Runs when the list fills an item for an index. Setting the length here and not once
            // per item matters because a pooled item comes back for another index, whose SizeOf
            // may differ.
            List.itemShowHandler = (item, index) =>
            {
                if (!ids.TryGetValue(item, out int id))
                    ids[item] = id = ids.Count;
                Log.Add($"show {id} {index}");
                // A grid gives its cells their size.
                if (shape.PerRow > 1)
                    return;
                var rect = (RectTransform)item.Transform;
                rect.SizeDelta = rect.SizeDelta.With(vertical ? Axis.Vertical : Axis.Horizontal, shape.SizeOf(index));
            };
            world.Step();
        }

        public void Step() => world.Step();

        /// <summary>Where the view's own space puts a pointer, as the rules take it.</summary>
        public Vector2 Local(Vector2 at)
        {
            View.ScreenToLocal(Pointer(at, Vector2.Zero).Position, null, out Vector2 local);
            return local;
        }

        /// <summary>
        /// The screen is 1000 by 1000 and the canvas is as large, so a point (30, -20) from the
        /// centre becomes the screen position (530, 480). The delta needs no shift, being a
        /// difference.
        /// </summary>
        public PointerEvent Pointer(Vector2 local, Vector2 delta) =>
            new()
            {
                Button = MouseButton.Left,
                Position = local + Screen.Size / 2,
                Delta = delta,
            };

        /// <summary>The window, each item with where it begins along the axis, the idle items, the bar.</summary>
        public Snapshot Picture(bool settled)
        {
            // A clamped list that coasts against its edge is moved by traces of rounding, as its content is measured
            // through the transforms, and each of them reports the clamped offset to the bar's size: a size that the
            // rules, measuring exactly, leave at the last real move.
            bool clamped = List.movementType == LoopScrollView.MovementType.Clamped;
            var text = new System.Text.StringBuilder();
            List<float> numbers = [Along(Content.AnchoredPosition)];
            text.Append(
                CultureInfo.InvariantCulture,
                $"[{List.GetVisiableStartIndex()},{List.GetVisiableEndIndex()}) count {List.totalCount}:"
            );
            for (int k = 0; k < Content.ChildCount; k++)
            {
                var rect = (RectTransform)Content.GetChild(k);
                Bounds box = rect.BoundsIn(View);
                // An item begins at its top edge in a vertical list and at its left edge in a
                // horizontal one, both in the view's space, which includes the content's offset.
                float begins = vertical ? box.Max.Y : box.Min.X;
                text.Append(' ').Append(Id(rect));
                // Between frames the layout has not yet placed new items, so their places count
                // only after a frame; the numbers of the items are compared at once.
                if (settled)
                    numbers.Add(begins);
            }
            text.Append(" idle");
            // Items beyond the queue's bound are destroyed at the frame's end; until then they still hang below the pool.
            // The items are placed by the frame's layout too.
            for (int k = 0; settled && k < Pool.Transform.ChildCount; k++)
                if (Pool.Transform.GetChild(k).SceneObject is { } idle && !idle.IsDestroyed)
                    text.Append(' ').Append(Id(idle.Transform));
            text.Append(CultureInfo.InvariantCulture, $" bar {Bar.SceneObject.ActiveSelf}");
            numbers.AddRange(clamped ? [Bar.Value] : [Bar.Value, Bar.Size]);
            return new Snapshot(text.ToString(), numbers);
        }

        /// <summary>
        /// A child that is no item, or one that was not shown yet, becomes a question mark, which
        /// the rules' numbers cannot match, and so shows up as a difference instead of an
        /// exception.
        /// </summary>
        private string Id(Transform item) =>
            item.GetComponent<ScrollItem>() is { } cell && ids.TryGetValue(cell, out int id)
                ? id.ToString(CultureInfo.InvariantCulture)
                : "?";

        private float Along(Vector2 v) => vertical ? v.Y : v.X;

        public void Dispose() => world.Dispose();
    }

    /// <summary>What can be counted, and the places and shares, which rounding may move by a trace.</summary>
    private sealed record Snapshot(string Text, List<float> Numbers)
    {
        /// <summary>
        /// The counts must be compared because Zip stops at the shorter list. 120.004 against 120
        /// passes and 120.02 does not; a NaN on either side fails, as its comparison with 0.01 is
        /// false.
        /// </summary>
        public bool Matches(Snapshot other) =>
            Text == other.Text
            && Numbers.Count == other.Numbers.Count
            && Numbers.Zip(other.Numbers).All(pair => Math.Abs(pair.First - pair.Second) < 0.01f);

        public override string ToString() =>
            $"{Text} | {string.Join(" ", Numbers.Select(n => n.ToString("0.###", CultureInfo.InvariantCulture)))}";
    }

    private sealed record Shape(
        bool Vertical,
        Vector2 ViewSize,
        float PadStart,
        float PadEnd,
        float Spacing,
        int PerRow,
        float Cell,
        int MaxCount,
        int Seed
    )
    {
        /// <summary>
        /// The size depends on nothing but the index and the seed, so the show handler and the
        /// rules agree without sharing state. The product is a long, cut to 32 bits and reduced to
        /// 0 to 6, which gives 20 to 80 in tens. With seed 0, index 0 gives 20, index 1 leaves 5
        /// and gives 70, and index 2 leaves 6 and gives 80.
        /// </summary>
        public float SizeOf(int index) => 20 + (int)((uint)(index * 2654435761u + (uint)Seed) % 7) * 10;

        /// <summary>
        /// The pattern with var matches whatever it is given and names the shape, so the conditions
        /// after it can read it. A horizontal shape stops at the first of them and makes none of
        /// the grid's draws. Views measure 120 to 300 on a side.
        /// </summary>
        public static Shape Random(Random random) =>
            new Shape(
                random.Next(3) != 0,
                new(random.Next(6, 16) * 20, random.Next(6, 16) * 20),
                random.Next(3) * 5,
                random.Next(3) * 5,
                random.Next(3) * 4,
                1,
                40,
                random.Next(4) == 0 ? random.Next(1, 5) : 50,
                random.Next()
            )
                is var shape
            && shape.Vertical
            && random.Next(3) == 0
                ? shape with
                {
                    PerRow = random.Next(2, 4),
                    Cell = random.Next(2, 6) * 10,
                }
                : shape;

        public RecyclingListRules Rules() =>
            new(Vertical, ViewSize.X, ViewSize.Y, PadStart, PadEnd, Spacing, PerRow, Cell, SizeOf)
            {
                MaxCount = MaxCount,
            };

        /// <summary>
        /// Must write the same words in the same order as Bench.Picture, since the texts are
        /// compared whole; a change to one needs its twin in the other.
        /// </summary>
        public Snapshot Picture(RecyclingListRules rules, bool settled)
        {
            var text = new System.Text.StringBuilder();
            int axis = Vertical ? 1 : 0;
            List<float> numbers = [rules.Position[axis]];
            text.Append(
                CultureInfo.InvariantCulture,
                $"[{rules.StartIndex},{rules.EndIndex}) count {rules.TotalCount}:"
            );
            for (int k = 0; k < rules.Children.Count; k++)
            {
                text.Append(' ').Append(rules.Children[k].Id);
                if (settled)
                    numbers.Add(rules.ItemStart(k));
            }
            text.Append(" idle");
            foreach (RecyclingListRules.Item idle in settled ? rules.Idle : [])
                text.Append(' ').Append(idle.Id);
            text.Append(CultureInfo.InvariantCulture, $" bar {rules.BarActive}");
            numbers.AddRange(
                rules.Movement == RefMovement.Clamped ? [rules.BarValue] : [rules.BarValue, rules.BarSize]
            );
            return new Snapshot(text.ToString(), numbers);
        }
    }

    private static void Play(int seed)
    {
        var random = new Random(seed);
        Shape shape = Shape.Random(random);
        using var bench = new Bench(shape);
        RecyclingListRules rules = shape.Rules();
        rules.Rebuilt();
        // The same number is cast to both enums, so their members must stand in the same order.
        var movement = (LoopScrollView.MovementType)random.Next(3);
        bench.List.movementType = movement;
        rules.Movement = (RefMovement)movement;
        if (random.Next(4) == 0)
            bench.List.inertia = rules.Inertia = false;
        if (random.Next(4) == 0)
        {
            // Holds back every step that goes towards the list's end.
            bench.List.canDrag = step => step.X + step.Y >= 0;
            rules.CanDrag = (x, y) => x + y >= 0;
        }

        int[] counts = [0, 1, 2, 5, 30, 200];
        int count = counts[random.Next(counts.Length)];
        var history = new List<string>();
        Vector2 pointer = Vector2.Zero;
        bool dragging = false;

        Act($"show {count} 0", () => bench.List.ShowItems(count, 0), () => rules.ShowItems(count, 0));
        for (int step = 0; step < 160; step++)
        {
            // The branches are tried in order. During a drag, 0 to 44 moves, 45 to 54 releases and
            // the rest runs a frame, so the data changes only between drags. Without a drag, 0 to
            // 14 grabs, 15 to 19 turns the wheel, 20 to 31 changes the data or redraws it, and 32
            // to 99 runs a frame.
            int roll = random.Next(100);
            if (dragging && roll < 45)
            {
                var move = new Vector2(random.Next(-60, 61), random.Next(-60, 61));
                pointer += move;
                Vector2 at = pointer;
                Act(
                    $"drag {move}",
                    () => bench.List.OnDrag(bench.Pointer(at, move)),
                    () =>
                    {
                        Vector2 local = bench.Local(at);
                        rules.Drag(local.X, local.Y, move.X, move.Y);
                    }
                );
            }
            else if (dragging && roll < 55)
            {
                dragging = false;
                Act("release", () => bench.List.OnDragEnd(bench.Pointer(pointer, Vector2.Zero)), rules.EndDrag);
            }
            else if (!dragging && roll < 15)
            {
                dragging = true;
                pointer = new Vector2(random.Next(-50, 51), random.Next(-50, 51));
                Vector2 at = pointer;
                Act(
                    $"grab {at}",
                    () =>
                    {
                        bench.List.OnDragReady(bench.Pointer(at, Vector2.Zero));
                        bench.List.OnDragBegin(bench.Pointer(at, Vector2.Zero));
                    },
                    () =>
                    {
                        Vector2 local = bench.Local(at);
                        rules.BeginDrag(local.X, local.Y);
                    }
                );
            }
            else if (!dragging && roll < 20)
            {
                var turn = new Vector2(random.Next(-2, 3) * 30, random.Next(-2, 3) * 30);
                Act(
                    $"wheel {turn}",
                    () => bench.List.OnWheel(new PointerEvent { Wheel = turn }),
                    () => rules.Wheel(turn.X, turn.Y)
                );
            }
            else if (roll < 23)
            {
                int newCount = counts[random.Next(counts.Length)];
                // The upper bound is exclusive: 5 items give starts from -2 to 7 and none give -2
                // to 3, so indices before the first and beyond the last occur too.
                int start = random.Next(-2, Math.Max(1, newCount) + 3);
                Act(
                    $"show {newCount} {start}",
                    () => bench.List.ShowItems(newCount, start),
                    () => rules.ShowItems(newCount, start)
                );
            }
            else if (roll < 26)
            {
                // The range comes from the rules' count, which the last comparison found equal to
                // the list's, and reaches from -2 to two above that count.
                int at = random.Next(-2, rules.TotalCount + 3);
                Act($"add {at}", () => bench.List.Add(at), () => rules.Add(at));
            }
            else if (roll < 29)
            {
                int at = random.Next(-2, rules.TotalCount + 3);
                Act($"remove {at}", () => bench.List.Remove(at), () => rules.Remove(at));
            }
            else if (roll < 31)
            {
                int at = random.Next(-2, rules.TotalCount + 3);
                Act($"refresh {at}", () => bench.List.Refresh(at), () => rules.Refresh(at));
            }
            else if (roll < 32)
                Act("clear", bench.List.ClearCells, rules.ClearCells);
            else
            {
                if (!dragging && random.Next(4) == 0)
                {
                    float speed = random.Next(-3000, 3001);
                    Vector2 fling = shape.Vertical ? new(0, speed) : new(speed, 0);
                    bench.List.velocity = fling;
                    rules.Velocity[0] = fling.X;
                    rules.Velocity[1] = fling.Y;
                }
                // Act takes this name as the sign that layout has run, so renaming it would drop
                // the places and the idle items from the comparison.
                Act("frame", bench.Step, () => rules.Frame(Frame));
            }
        }

        // A local function, so it reads the bench, rules, seed and history of this run. The
        // failure message carries the last 12 events and 8 calls, but the logs are compared in
        // full.
        void Act(string name, Action ours, Action theirs)
        {
            ours();
            theirs();
            history.Add(name);
            Snapshot mine = bench.Picture(name == "frame"),
                expected = shape.Picture(rules, name == "frame");
            Assert.True(
                mine.Matches(expected) && bench.Log.SequenceEqual(rules.Log),
                $"seed {seed}, {shape}, after {string.Join("; ", history.TakeLast(12))}\n ours  {mine}\n rules {expected}\n"
                    + $" ours'  last calls {string.Join(", ", bench.Log.TakeLast(8))}\n rules' last calls {string.Join(", ", rules.Log.TakeLast(8))}"
            );
        }
    }

    [Fact]
    public void SeededListsKeepTheirWindowPoolAndBarAsTheRulesRead()
    {
        for (int seed = 0; seed < 1000; seed++)
            Play(seed);
    }
}
