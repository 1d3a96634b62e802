using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded strips beside their rules written out on their own: no, one, two and many cells, cells of no size, of one
/// unit and huge, spacings below none, both axes, views of any size and pivot, drags past both ends, releases at any
/// speed with and without following the drag, centres asked for far out of range, glides of no, one and many frames,
/// and frames of no length to a minute. After every frame each cell's place and order, the centre index and what the
/// scripts were told must agree, and nothing may throw.
/// </summary>
public sealed class StrangerCarouselTests : IDisposable
{
    private static readonly float[] CellLengths = [100, 100, 80, 0, 1, 2, 250, 1e6f];
    private static readonly float[] Spacings = [0, 0, 10, -5, 0.5f];
    private static readonly float[] ViewLengths = [300, 560, 100, 0, 1e7f];
    private static readonly float[] Frames = [1f / 30, 1f / 30, 1f / 60, 0, 0.5f, 60];
    private static readonly int[] Glides = [150, 10, 3, 1, 0, -2];

    private readonly HeadlessWorld world = new();
    private readonly LuaEnv lua = new();
    private readonly RectTransform root;
    private readonly List<int> told = [];

    public StrangerCarouselTests()
    {
        root = new SceneObject("Canvas").AddComponent<RectTransform>();
        root.SceneObject.AddComponent<Canvas>();
        root.SizeDelta = new(1334, 750);
        lua.Print = text => told.Add(int.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        FrameTime.Scale = 1;
        world.Dispose();
        lua.Dispose();
    }

    [Fact]
    public void AStripMovesAndTellsItsCentreAsItsRulesSay()
    {
        for (int seed = 1; seed <= 300; seed++)
            Play(seed);
    }

    private void Play(int seed)
    {
        var random = new Random(seed);
        told.Clear();
        var axis = (CarouselImage.AxisType)random.Next(2);
        int along = (int)axis;
        RectTransform view = Unstretched($"Strip{seed}", root);
        Vector2 viewSize = new(Pick(random, ViewLengths), Pick(random, ViewLengths));
        (view.SizeDelta, view.Pivot) = (viewSize, new(Pick(random, [0.5f, 0, 1, 0.3f]), Pick(random, [0.5f, 0, 1])));
        // The edges are compared in the world: at its origin, the rules' sums in the view's space are the same ones.
        view.Position = Vector3.Zero;
        int cells = Pick(random, [0, 1, 2, 3, 5, 5, 8, 12]);
        var made = new List<RectTransform>();
        for (int i = 0; i < cells; i++)
            made.Add(Unstretched($"Cell{i}", view));
        var strip = view.SceneObject.AddComponent<CarouselImage>();
        float cellLength = Pick(random, CellLengths);
        strip.mCellSize = along == 0 ? new(cellLength, 90) : new(70, cellLength);
        strip.mSpacing = new(Pick(random, Spacings), Pick(random, Spacings));
        strip.MMoveAxisType = axis;
        strip.mLoopDirType = random.Next(2) == 0 ? CarouselImage.DirType.LeftOrDown : CarouselImage.DirType.RightOrUp;
        strip.mTweenStepNum = Pick(random, Glides);
        strip.mAutoLoop = random.Next(2) == 0;
        strip.mDrag = random.Next(4) != 0;
        strip.FollowDrugDir = random.Next(2) == 0;
        strip.mLoopSpaceTime = Pick(random, [1f, 0.2f, 0, -1, 5]);
        FrameTime.Scale = Pick(random, [1f, 1, 0, 0.5f, 100]);

        var rules = new CarouselRules(strip, made, viewSize, view.Pivot);
        bool withFunction = random.Next(5) != 0;
        LuaFunction? function = withFunction
            ? (LuaFunction)lua.DoString("return function(index) print(index) end")[0]!
            : null;
        strip.StartPlay(function);
        rules.StartPlay(withFunction);

        string where = $"seed {seed}: {cells} cells of {strip.mCellSize} spaced {strip.mSpacing} {axis} in {viewSize}";
        Compare(rules, strip, view, $"{where}, started");
        bool dragging = false;
        for (int step = 0; step < 120; step++)
        {
            string at = $"{where}, step {step}";
            int action = random.Next(12);
            if (action == 0)
            {
                int index = Pick(random, [0, 1, 2, -1, 7, 100, -100, int.MaxValue / 2]);
                strip.MoveToIndex(index);
                rules.MoveToIndex(index);
                at += $" after a move to {index}";
            }
            else if (action <= 3)
            {
                Vector2 local = Along(along, Pick(random, [0f, 20, -40, 130, -700, 1e5f]));
                PointerEvent pointer = PointerAt(view, local, random);
                if (!dragging)
                {
                    strip.OnDragBegin(pointer);
                    rules.DragBegin(pointer.IsPrimary, view, pointer.Position);
                    dragging = rules.Dragging;
                    at += $" after a press at {local} {pointer.Button}";
                }
                else if (random.Next(3) != 0)
                {
                    strip.OnDrag(pointer);
                    rules.Drag(pointer.IsPrimary, view, pointer.Position);
                    at += $" after a drag to {local} {pointer.Button}";
                }
                else
                {
                    pointer.Delta = Along(along, Pick(random, [0f, 0, 3, -3, 80, -200, 1e9f, float.Epsilon]));
                    strip.OnDragEnd(pointer);
                    rules.DragEnd(pointer.Delta);
                    dragging = false;
                    at += $" after a release with {pointer.Delta}";
                }
            }
            Compare(rules, strip, view, at);

            float frame = Pick(random, Frames);
            int repeat = random.Next(3) == 0 ? random.Next(1, 40) : 1;
            for (int i = 0; i < repeat; i++)
            {
                // The pause counts the engine's scaled time, whose frame is at most a third of a second.
                World.Step(frame);
                rules.Frame(FrameTime.Delta);
                Compare(rules, strip, view, $"{at}, frame {i} of {frame}");
            }
        }
        view.SceneObject.DestroyNow();
    }

    private void Compare(CarouselRules rules, CarouselImage strip, RectTransform view, string where)
    {
        string[] order = [.. Enumerable.Range(0, view.ChildCount).Select(i => view.GetChild(i).SceneObject.Name)];
        Assert.True(
            order.SequenceEqual(rules.Cells.Select(cell => cell.Name)),
            $"{where}: cells in order {string.Join(' ', order)}"
        );
        // Floats hold a strip of huge cells to a few units: what counts is how far its farthest cell lies.
        float span = rules.Cells.Select(cell => cell.Place.Length()).DefaultIfEmpty(0).Max();
        foreach (CarouselRules.Cell cell in rules.Cells)
        {
            Vector2 place = cell.Rect.LocalPosition.XY;
            Assert.True(Close(cell.Place, place, span), $"{where}: {cell.Name} at {place}, not {cell.Place}");
        }
        Assert.True(rules.Index == strip.CurrentIndex, $"{where}: centre {strip.CurrentIndex}, not {rules.Index}");
        Assert.True(
            told.SequenceEqual(rules.Told),
            $"{where}: told {string.Join(' ', told)}, not {string.Join(' ', rules.Told)}"
        );
    }

    private static bool Close(Vector2 expected, Vector2 actual, float span) =>
        expected == actual
        || Vector2.Distance(expected, actual) <= 1e-5f * Math.Max(100, span)
        || float.IsNaN(expected.X + expected.Y) && float.IsNaN(actual.X + actual.Y);

    private static PointerEvent PointerAt(RectTransform view, Vector2 local, Random random) =>
        new()
        {
            Button = random.Next(8) == 0 ? MouseButton.Right : MouseButton.Left,
            Position = view.TransformPoint(local.WithZ(0)).XY,
        };

    private static RectTransform Unstretched(string name, RectTransform parent)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        (rect.AnchorMin, rect.AnchorMax) = (new(0.5f), new(0.5f));
        return rect;
    }

    private static Vector2 Along(int axis, float length) => axis == 0 ? new(length, 0) : new(0, length);

    private static T Pick<T>(Random random, T[] values) => values[random.Next(values.Length)];

    /// <summary>The strip's rules, from their own words.</summary>
    private sealed class CarouselRules(
        CarouselImage strip,
        List<RectTransform> made,
        Vector2 viewSize,
        Vector2 viewPivot
    )
    {
        public sealed class Cell(RectTransform rect)
        {
            public readonly RectTransform Rect = rect;
            public readonly string Name = rect.SceneObject.Name;
            public Vector2 Place;
        }

        public readonly List<Cell> Cells = [.. made.Select(rect => new Cell(rect))];
        public readonly List<int> Told = [];
        public int Index;
        public bool Dragging;
        private int _reported;
        private bool _function;
        private Cell? _header;
        private bool _gliding;
        private Vector2 _glide;
        private int _glideStep;
        private Vector2 _pressedAt;
        private bool _longer = true;
        private float _sincAdvance;

        private int Axis => (int)strip.MMoveAxisType;
        private Vector2 Step =>
            Axis == 0 ? new(strip.mCellSize.X + strip.mSpacing.X, 0) : new(0, strip.mCellSize.Y + strip.mSpacing.Y);

        public void StartPlay(bool withFunction)
        {
            _header = Cells.Count == 0 ? null : Cells[0];
            _function = withFunction;
            for (int i = 0; i < Cells.Count; i++)
                Cells[i].Place = Step * i;
            ClearGlide();
        }

        public void MoveToIndex(int index)
        {
            if (_gliding || index == Index)
                return;
            (_gliding, _glide, _glideStep) = (true, Nearest(Magnitude) + Step * (index - Index), 0);
        }

        public void DragBegin(bool primary, RectTransform view, Vector2 screen)
        {
            if (!strip.mDrag || !_longer || !primary)
                return;
            if (view.ScreenToLocal(screen, null, out Vector2 local))
                (Dragging, _pressedAt) = (true, local);
        }

        public void Drag(bool primary, RectTransform view, Vector2 screen)
        {
            if (!strip.mDrag || !_longer || !primary || !view.ScreenToLocal(screen, null, out Vector2 local))
                return;
            ClearGlide();
            Vector2 delta = local - _pressedAt;
            Move(Axis == 0 ? new(delta.X, 0) : new(0, delta.Y));
            _pressedAt = local;
        }

        // Our reading: a release always ends the drag, also one that the strip does not take. A strip that stopped taking
        // drags while held would otherwise count as held for good, and never glide or advance again.
        public void DragEnd(Vector2 pointerDelta)
        {
            Dragging = false;
            if (!strip.mDrag || !_longer)
                return;
            float d = Axis == 0 ? pointerDelta.X : pointerDelta.Y;
            float half = (Axis == 0 ? strip.mCellSize.X : strip.mCellSize.Y) * 0.5f;
            int sign = Math.Sign(d);
            _glide =
                strip.FollowDrugDir && d != 0
                    ? Nearest(place => MathF.Abs(sign * half + (Axis == 0 ? place.X : place.Y)))
                    : Nearest(Magnitude);
            (_gliding, _glideStep) = (true, 0);
        }

        public void Frame(float seconds)
        {
            if (!Longer())
                return;
            LoopCell(BoundaryState());
            if (_gliding && !Dragging && Longer())
            {
                // Our reading: a glide of fewer than no frames ends at once, where counting up to its length would
                // never reach it and the strip would slide away for good.
                if (_glideStep >= strip.mTweenStepNum)
                {
                    ClearGlide();
                    return;
                }
                Move(-_glide / strip.mTweenStepNum);
                _glideStep++;
            }
            if (strip.mAutoLoop && !_gliding && !Dragging && Longer())
            {
                _sincAdvance += seconds;
                if (_sincAdvance > strip.mLoopSpaceTime)
                {
                    _sincAdvance = 0;
                    MoveToIndex(Index + (int)strip.mLoopDirType);
                }
            }
            if (_header is null)
                return;
            float p = Axis == 0 ? _header.Place.X : _header.Place.Y;
            float s = Axis == 0 ? Step.X : Step.Y;
            int k = (int)(p / (s - 1));
            // A step of one unit divides by none: the truncation then saturates, and the least int has no opposite.
            Index = k > 0 ? Cells.Count - k : unchecked(-k);
            if (Index != _reported)
            {
                if (_function)
                    Told.Add(Index);
                _reported = Index;
            }
        }

        private bool Longer()
        {
            float cell = Axis == 0 ? strip.mCellSize.X : strip.mCellSize.Y;
            float space = Axis == 0 ? strip.mSpacing.X : strip.mSpacing.Y;
            // A strip of no cells has nothing to loop, even when a spacing below none gives it a length.
            return _longer =
                Cells.Count > 0 && (cell + space) * Cells.Count - space > (Axis == 0 ? viewSize.X : viewSize.Y);
        }

        // The view's and the cells' edges on the axis, in the view's space, which here is the world's.
        private ((float Cell, float View) Low, (float Cell, float View) High) Edges()
        {
            float half = (Axis == 0 ? strip.mCellSize.X : strip.mCellSize.Y) * 0.5f;
            float pivot = Axis == 0 ? viewPivot.X : viewPivot.Y,
                size = Axis == 0 ? viewSize.X : viewSize.Y;
            float first = Axis == 0 ? Cells[0].Place.X : Cells[0].Place.Y,
                last = Axis == 0 ? Cells[^1].Place.X : Cells[^1].Place.Y;
            return ((first - half, -pivot * size), (last + half, (1 - pivot) * size));
        }

        private int BoundaryState()
        {
            var (low, high) = Edges();
            return low.Cell >= low.View ? -1
                : high.Cell < high.View ? 1
                : 0;
        }

        // Our reading: a loop that would leave at least as wide a gap at the other end is not made. Two cells of 250 in a
        // view of 300 would otherwise swap ends on every frame, the strip jumping to and fro while it stands still.
        private void LoopCell(int dir)
        {
            if (dir == 0)
                return;
            float gap = Gap(dir);
            List<Cell> before = [.. Cells];
            (Cell moved, Vector2 was) = dir > 0 ? (Cells[0], Cells[0].Place) : (Cells[^1], Cells[^1].Place);
            if (dir == 1)
            {
                moved.Place = Cells[^1].Place + Step;
                Cells.RemoveAt(0);
                Cells.Add(moved);
            }
            else
            {
                moved.Place = Cells[0].Place - Step;
                Cells.RemoveAt(Cells.Count - 1);
                Cells.Insert(0, moved);
            }
            if (BoundaryState() == -dir && Gap(-dir) >= gap)
            {
                moved.Place = was;
                Cells.Clear();
                Cells.AddRange(before);
            }
        }

        private float Gap(int end)
        {
            var (low, high) = Edges();
            return end > 0 ? high.View - high.Cell : low.Cell - low.View;
        }

        private static float Magnitude(Vector2 place) => MathF.Abs(place.X) + MathF.Abs(place.Y);

        private Vector2 Nearest(Func<Vector2, float> distance)
        {
            Vector2 best = Vector2.Zero;
            float bestDistance = float.PositiveInfinity;
            foreach (Cell cell in Cells)
            {
                float d = distance(cell.Place);
                if (d > bestDistance)
                    break;
                (best, bestDistance) = (cell.Place, d);
            }
            return best;
        }

        private void Move(Vector2 delta)
        {
            foreach (Cell cell in Cells)
                cell.Place += delta;
        }

        private void ClearGlide() => (_gliding, _glide, _glideStep) = (false, Vector2.Zero, 0);
    }
}
