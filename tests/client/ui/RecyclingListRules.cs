// A recycling list's window, pool and movement as their rules read, written without the code beside them.
// One list on one axis in a view centred on its origin; the content hangs from the view's top left corner
// (pivot and anchors there), and its layout stacks the items from that corner with padding and spacing,
// or, for a grid, rows of equal cells. The content's length follows its children only when the layout
// runs: at a forced canvas update and at the end of a frame.
namespace Lanes.Client.Tests;

internal enum RefMovement
{
    Unrestricted,
    Elastic,
    Clamped,
}

internal sealed class RecyclingListRules
{
    public sealed class Item(int id)
    {
        public readonly int Id = id;
        public float Size;
    }

    private readonly bool vertical;
    private readonly int axis;
    private readonly float viewWidth,
        viewHeight,
        padStart,
        padEnd,
        spacing,
        cell;
    private readonly int perRow;
    private readonly Func<int, float> sizeOf;

    public RefMovement Movement = RefMovement.Elastic;
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    public float DecelerationRate = 0.135f;
    public float Sensitivity = 1;
    public int MaxCount = 50;
    public Func<float, float, bool>? CanDrag;

    public int TotalCount;
    public bool InitInStart;
    public float Threshold = 100;
    public int StartIndex,
        EndIndex;
    public readonly float[] Position = new float[2];
    public readonly float[] Velocity = new float[2];
    public bool Dragging;

    public readonly List<Item> Children = [];
    public readonly Queue<Item> Idle = new();
    public readonly List<string> Log = [];
    public float BarSize,
        BarValue;
    public bool BarActive = true;
    public int ValueChanges;

    private int nextId;
    private float laidLength;
    private Box viewBounds,
        contentBounds,
        prevView,
        prevContent;
    private readonly float[] prevPosition = new float[2];
    private readonly float[] contentStart = new float[2];
    private readonly float[] pointerStart = new float[2];

    public RecyclingListRules(
        bool vertical,
        float viewWidth,
        float viewHeight,
        float padStart,
        float padEnd,
        float spacing,
        int perRow,
        float cell,
        Func<int, float> sizeOf
    )
    {
        this.vertical = vertical;
        axis = vertical ? 1 : 0;
        this.viewWidth = viewWidth;
        this.viewHeight = viewHeight;
        this.padStart = padStart;
        this.padEnd = padEnd;
        this.spacing = spacing;
        this.perRow = perRow;
        this.cell = cell;
        this.sizeOf = sizeOf;
        laidLength = padStart + padEnd;
    }

    public struct Box
    {
        public float MinX,
            MinY,
            MaxX,
            MaxY;

        public readonly float Min(int a) => a == 0 ? MinX : MinY;

        public readonly float Max(int a) => a == 0 ? MaxX : MaxY;

        public readonly float Size(int a) => Max(a) - Min(a);
    }

    private int PerRow => perRow;

    // ---- layout ----

    private float ItemLength(Item item) => perRow > 1 ? cell : item.Size;

    private float LengthOf(int count, Func<int, float> size)
    {
        if (count == 0)
            return padStart + padEnd;
        if (perRow > 1)
        {
            int rows = (count + perRow - 1) / perRow;
            return padStart + padEnd + rows * cell + (rows - 1) * spacing;
        }
        float length = padStart + padEnd;
        for (int k = 0; k < count; k++)
            length += size(k) + (k > 0 ? spacing : 0);
        return length;
    }

    /// <summary>The layout runs: the content takes the length of its children.</summary>
    public void LayOut() => laidLength = LengthOf(Children.Count, k => ItemLength(Children[k]));

    /// <summary>Where each item begins along the axis, from the content's start edge inwards, in view space.</summary>
    public float ItemStart(int sibling)
    {
        float offset = padStart;
        if (perRow > 1)
            offset += sibling / perRow * (cell + spacing);
        else
            for (int k = 0; k < sibling; k++)
                offset += ItemLength(Children[k]) + spacing;
        return vertical ? viewHeight / 2 + Position[1] - offset : -viewWidth / 2 + Position[0] + offset;
    }

    private Box ViewBox() =>
        new()
        {
            MinX = -viewWidth / 2,
            MaxX = viewWidth / 2,
            MinY = -viewHeight / 2,
            MaxY = viewHeight / 2,
        };

    private Box ContentBox()
    {
        float left = -viewWidth / 2 + Position[0],
            top = viewHeight / 2 + Position[1];
        return vertical
            ? new Box
            {
                MinX = left,
                MaxX = left + viewWidth,
                MaxY = top,
                MinY = top - laidLength,
            }
            : new Box
            {
                MinX = left,
                MaxX = left + laidLength,
                MaxY = top,
                MinY = top - viewHeight,
            };
    }

    // ---- pool ----

    private Item Fetch()
    {
        if (Idle.Count > 0)
            return Idle.Dequeue();
        return new Item(nextId++);
    }

    private void Recycle(Item item)
    {
        Children.Remove(item);
        Log.Add($"reset {item.Id}");
        if (Idle.Count >= MaxCount - 1)
            return;
        Idle.Enqueue(item);
    }

    private Item Place(int index)
    {
        Item item = Fetch();
        Children.Add(item);
        Show(item, index);
        return item;
    }

    private void Show(Item item, int index)
    {
        Log.Add($"show {item.Id} {index}");
        item.Size = sizeOf(index);
    }

    // ---- rows ----

    private float GetSize(Item item) => ItemLength(item) + spacing;

    private float NewItemAtEnd()
    {
        if (TotalCount >= 0 && EndIndex >= TotalCount)
            return 0;
        float size = 0;
        for (int i = EndIndex % PerRow; i < PerRow; i++)
        {
            Item item = Place(EndIndex);
            LayOut();
            size = Math.Max(size, GetSize(item));
            EndIndex++;
            if (TotalCount >= 0 && EndIndex >= TotalCount)
                break;
        }
        return size;
    }

    private float DeleteItemAtEnd()
    {
        if (TotalCount >= 0 && StartIndex < PerRow || Children.Count == 0)
            return 0;
        float size = 0;
        for (int i = 0; i < PerRow; i++)
        {
            Item last = Children[^1];
            size = Math.Max(size, GetSize(last));
            Recycle(last);
            EndIndex--;
            if (EndIndex % PerRow == 0 || Children.Count == 0)
                break;
        }
        return size;
    }

    private float NewItemAtStart()
    {
        if (TotalCount >= 0 && StartIndex - PerRow < 0)
            return 0;
        float size = 0;
        for (int i = 0; i < PerRow; i++)
        {
            StartIndex--;
            Item item = Place(StartIndex);
            Children.Remove(item);
            Children.Insert(0, item);
            LayOut();
            size = Math.Max(size, GetSize(item));
        }
        ShiftAll(size);
        return size;
    }

    private float DeleteItemAtStart()
    {
        if (TotalCount >= 0 && EndIndex >= TotalCount - 1 || Children.Count == 0)
            return 0;
        float size = 0;
        for (int i = 0; i < PerRow; i++)
        {
            Item first = Children[0];
            size = Math.Max(size, GetSize(first));
            Recycle(first);
            StartIndex++;
            if (Children.Count == 0)
                break;
        }
        ShiftAll(-size);
        return size;
    }

    // The move that keeps the shown items in place when a row of this size comes in at the start.
    private void ShiftAll(float size)
    {
        float dx = vertical ? 0 : -size,
            dy = vertical ? size : 0;
        Position[0] += dx;
        Position[1] += dy;
        prevPosition[0] += dx;
        prevPosition[1] += dy;
        contentStart[0] += dx;
        contentStart[1] += dy;
    }

    private bool UpdateItems(Box view, Box content)
    {
        // Read differently from the letter for a clamped list, which never gets past its content: reaching an edge
        // (within 0.01) is enough, or no row beyond the first screen could ever come in.
        float reach = Movement == RefMovement.Clamped ? 0.01f : 0;
        float before = vertical ? content.MaxY - view.MaxY : view.MinX - content.MinX;
        float after = vertical ? view.MinY - content.MinY : content.MaxX - view.MaxX;
        bool needStart = before < reach || view.Size(axis) / 2 > content.Size(axis) / 2;
        bool dropStart = before > Threshold + reach;
        bool dropEnd = after > Threshold + reach;
        bool pastEnd = after < reach;
        // Read differently from the letter where the view lies more than the threshold past every row held, towards
        // rows that the list has: the window goes there at once rather than a row a pass.
        float length = content.Size(axis);
        bool rowsAfter = TotalCount < 0 || EndIndex < TotalCount;
        bool rowsBefore = TotalCount < 0 || StartIndex >= PerRow;
        if ((before - length > Threshold && rowsAfter || after - length > Threshold && rowsBefore) && Jump(before))
            return true;
        bool changed = false;
        if (pastEnd)
        {
            float s = NewItemAtEnd();
            changed |= s > 0;
            if (s > Threshold)
                Threshold = s * 1.1f;
        }
        else if (dropEnd)
            changed |= DeleteItemAtEnd() > 0;
        if (needStart)
        {
            float s = NewItemAtStart();
            changed |= s > 0;
            if (s > Threshold)
                Threshold = s * 1.1f;
        }
        else if (dropStart)
            changed |= DeleteItemAtStart() > 0;
        return changed;
    }

    // The rows skipped count as long as the rows held are on average, a row as long as its longest item and the gap
    // after it; where the rows held are not all as long, the window walks instead, unless the move passes more rows
    // than the passes of one fill walk. The window moves by whole rows to the one in which the view's start lies, but no further than the first
    // row and the last of a finite list: all its items go back, and the content moves back by the rows skipped. Rows are
    // then placed at the end while the content falls short of the view's end or of its length, and after that at the
    // start while the content begins after the view's start or is shorter than the view.
    private bool Jump(float passed)
    {
        int held = (Children.Count + PerRow - 1) / PerRow;
        if (held == 0)
            return false;
        float total = 0;
        var lengths = new List<float>();
        for (int row = 0; row < held; row++)
        {
            float longest = 0;
            for (int k = row * PerRow; k < Math.Min(Children.Count, (row + 1) * PerRow); k++)
                longest = Math.Max(longest, ItemLength(Children[k]));
            lengths.Add(longest);
            total += longest + spacing;
        }
        bool alike = lengths.All(length => Math.Abs(length - lengths[0]) <= 0.01f);
        float pitch = total / held;
        double rows = Math.Floor(passed / pitch);
        if (TotalCount >= 0)
        {
            double last = Math.Floor((TotalCount - 1 - StartIndex) / (double)PerRow);
            rows = last < -(StartIndex / PerRow) ? 0 : Math.Min(Math.Max(rows, -(StartIndex / PerRow)), last);
        }
        // Rows of other lengths are walked, as far as the passes of one fill go.
        if (rows == 0 || !alike && Math.Abs(rows) + held < 1000)
            return false;

        while (Children.Count > 0)
            Recycle(Children[0]);
        StartIndex = EndIndex = StartIndex + (int)rows * PerRow;
        ShiftAll(-(float)(rows * pitch));
        LayOut();
        Box view = ViewBox();
        float reach = Movement == RefMovement.Clamped ? 0.01f : 0;
        while (Short(vertical ? view.MinY - ContentBox().MinY : ContentBox().MaxX - view.MaxX) && Grew(NewItemAtEnd()))
        { }
        while (
            Short(vertical ? ContentBox().MaxY - view.MaxY : view.MinX - ContentBox().MinX) && Grew(NewItemAtStart())
        ) { }
        return true;

        bool Short(float beyond) => beyond < reach || ContentBox().Size(axis) < view.Size(axis);

        bool Grew(float size)
        {
            if (size > Threshold)
                Threshold = size * 1.1f;
            return size > 0;
        }
    }

    // ---- bounds and movement ----

    private bool UpdateBounds(bool updateItems)
    {
        Box view = ViewBox();
        Box content = ContentBox();
        bool changed = updateItems && UpdateItems(view, content);
        if (changed)
        {
            LayOut();
            content = ContentBox();
        }
        // Widened to the view, keeping the edge at the pivot (the start edge).
        if (content.Size(0) < view.Size(0))
            content.MaxX = content.MinX + view.Size(0);
        if (content.Size(1) < view.Size(1))
            content.MinY = content.MaxY - view.Size(1);
        viewBounds = view;
        contentBounds = content;
        return changed;
    }

    private float OffsetOn(float dx, float dy)
    {
        if (Movement == RefMovement.Unrestricted)
            return 0;
        Box v = viewBounds,
            c = contentBounds;
        float d = vertical ? dy : dx;
        float offset;
        if (!vertical)
            offset =
                c.MinX + dx > v.MinX ? v.MinX - c.MinX - d
                : c.MaxX + dx < v.MaxX ? v.MaxX - c.MaxX - d
                : 0;
        else
            offset =
                c.MaxY + dy < v.MaxY ? v.MaxY - c.MaxY - d
                : c.MinY + dy > v.MinY ? v.MinY - c.MinY - d
                : 0;
        // A trace of rounding is no offset: it would keep the spring alive.
        return Math.Abs(offset) < 0.01f ? 0 : offset;
    }

    private void MoveContent(float x, float y)
    {
        float along = vertical ? y : x;
        if (along == Position[axis])
            return;
        Position[axis] = along;
        UpdateBounds(true);
    }

    private static float RubberDelta(float over, float viewSize) =>
        (1 - 1 / (Math.Abs(over) * 0.55f / viewSize + 1)) * viewSize * Math.Sign(over);

    public void BeginDrag(float x, float y)
    {
        Velocity[0] = Velocity[1] = 0;
        UpdateBounds(true);
        pointerStart[0] = x;
        pointerStart[1] = y;
        contentStart[0] = Position[0];
        contentStart[1] = Position[1];
        Dragging = true;
    }

    // Read differently from the letter, as the wheel is: passes run until they change nothing before the move and after
    // it. Where the content falls short of the pointer and the list has rows beyond that end of it, the content goes to
    // the pointer first and is given its rows there, and only then is it held to its limits, so that a move of several
    // rows leaves it neither short of its view nor behind the pointer. The rows that the passes place or drop at the
    // start move the drag's start with them, so the place is taken afresh after them.
    public void Drag(float x, float y, float dx, float dy)
    {
        if (CanDrag is not null && !CanDrag(dx, dy))
        {
            pointerStart[0] = x;
            pointerStart[1] = y;
            contentStart[0] = Position[0];
            contentStart[1] = Position[1];
            return;
        }
        float wayX = x - pointerStart[0],
            wayY = y - pointerStart[1];
        Fill();
        float[] to = [contentStart[0] + wayX, contentStart[1] + wayY];
        float offset = OffsetOn(to[0] - Position[0], to[1] - Position[1]);
        if (HasRowsBeyond(offset))
        {
            MoveContent(to[0], to[1]);
            Fill();
            to = [contentStart[0] + wayX, contentStart[1] + wayY];
            offset = OffsetOn(to[0] - Position[0], to[1] - Position[1]);
        }
        if (Movement == RefMovement.Elastic && offset != 0)
            offset -= RubberDelta(offset, viewBounds.Size(axis));
        to[axis] += offset;
        MoveContent(to[0], to[1]);
        Fill();
    }

    private bool HasRowsBeyond(float offset)
    {
        bool atStart = vertical ? offset > 0 : offset < 0;
        return offset != 0 && (TotalCount < 0 || (atStart ? StartIndex >= perRow : EndIndex < TotalCount));
    }

    // Read differently from the letter, as the drag is: a clamped list holds rows only as far as its view's edges, so
    // where a move of the wheel or a glide would be held by those and the list has rows beyond, the content takes the
    // whole move first and is given its rows there, and only then is it held to its limits.
    private float ClampedOffset(float[] move)
    {
        float offset = OffsetOn(move[0], move[1]);
        if (!HasRowsBeyond(offset))
            return offset;
        MoveContent(Position[0] + move[0], Position[1] + move[1]);
        Fill();
        move[0] = move[1] = 0;
        return OffsetOn(0, 0);
    }

    public void EndDrag() => Dragging = false;

    // Read differently from the letter: before the move and after it, the wheel runs passes until they change nothing, so
    // that neither a list that is still being placed, a row a frame, nor a move of several rows leaves the content
    // short of its view.
    public void Wheel(float x, float y)
    {
        Fill();
        y = -y;
        if (vertical)
        {
            if (Math.Abs(x) > Math.Abs(y))
                y = x;
            x = 0;
        }
        else
        {
            if (Math.Abs(y) > Math.Abs(x))
                x = y;
            y = 0;
        }
        float[] move = [x * Sensitivity, y * Sensitivity];
        if (Movement == RefMovement.Clamped)
        {
            float offset = ClampedOffset(move);
            move[axis] += offset;
        }
        MoveContent(Position[0] + move[0], Position[1] + move[1]);
        Fill();
    }

    private void Fill()
    {
        for (int pass = 0; pass < 1000 && UpdateBounds(true); pass++) { }
    }

    /// <summary>One frame: the late per-frame step, then the layout.</summary>
    public void Frame(float dt)
    {
        if (InitInStart && TotalCount >= 1)
            LateStep(dt);
        LayOut();
    }

    // Read differently from the letter, as the wheel is: a glide, or a content moved since the last report, runs passes
    // until they change nothing before it measures the ends and after its move, so that a list still being placed, a
    // row a pass, or a move of several rows leaves the content short of its view only at the end of the list's rows.
    private void LateStep(float dt)
    {
        bool moved = Position[0] != prevPosition[0] || Position[1] != prevPosition[1];
        if (!Dragging && (Velocity[0] != 0 || Velocity[1] != 0 || moved))
            Fill();
        else
            UpdateBounds(true);
        float offset = OffsetOn(0, 0);
        if (!Dragging && (offset != 0 || Velocity[0] != 0 || Velocity[1] != 0))
        {
            // Worked out as the move from where the content is, which the smoothing does not tell apart.
            float[] move = [0, 0];
            for (int a = 0; a < 2; a++)
            {
                float along = a == axis ? offset : 0;
                if (Movement == RefMovement.Elastic && along != 0)
                {
                    float speed = Velocity[a];
                    // The engine's critically damped smoothing.
                    move[a] = Lanes.Runtime.Maths.SmoothDamp(0, along, ref speed, Elasticity, dt);
                    if (Math.Abs(speed) < 1)
                        speed = 0;
                    Velocity[a] = speed;
                }
                else if (Inertia)
                {
                    Velocity[a] *= MathF.Pow(DecelerationRate, dt);
                    if (Math.Abs(Velocity[a]) < 1)
                        Velocity[a] = 0;
                    move[a] = Velocity[a] * dt;
                }
                else
                    Velocity[a] = 0;
            }
            if (Movement == RefMovement.Clamped)
            {
                offset = ClampedOffset(move);
                move[axis] += offset;
            }
            MoveContent(Position[0] + move[0], Position[1] + move[1]);
            Fill();
        }
        if (Dragging && Inertia)
        {
            float t = Math.Clamp(dt * 10, 0, 1);
            for (int a = 0; a < 2; a++)
            {
                float dragSpeed = (Position[a] - prevPosition[a]) / dt;
                Velocity[a] += (dragSpeed - Velocity[a]) * t;
            }
        }
        if (
            !Near(viewBounds, prevView)
            || !Near(contentBounds, prevContent)
            || Position[0] != prevPosition[0]
            || Position[1] != prevPosition[1]
        )
        {
            SetBars(offset);
            Normalized(0);
            Normalized(1);
            ValueChanges++;
            KeepReport();
        }
        BarActive = contentBounds.Size(axis) > viewBounds.Size(axis) + 0.01f;
    }

    // Bounds that rounding alone tells apart are the same.
    private static bool Near(Box a, Box b) =>
        Distance(a.MinX - b.MinX, a.MinY - b.MinY) < 0.01f && Distance(a.MaxX - b.MaxX, a.MaxY - b.MaxY) < 0.01f;

    private static float Distance(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>The post-layout rebuild that follows enabling.</summary>
    public void Rebuilt()
    {
        UpdateBounds(false);
        SetBars(0);
        KeepReport();
    }

    private void KeepReport()
    {
        prevPosition[0] = Position[0];
        prevPosition[1] = Position[1];
        prevView = viewBounds;
        prevContent = contentBounds;
    }

    private void SetBars(float offset)
    {
        float content = contentBounds.Size(axis);
        BarSize = content > 0 ? Math.Clamp((viewBounds.Size(axis) - Math.Abs(offset)) / content, 0, 1) : 1;
        // A bar holds its value between 0 and 1.
        BarValue = Math.Clamp(Normalized(axis), 0, 1);
    }

    public float Normalized(int a)
    {
        UpdateBounds(true);
        Box v = viewBounds,
            c = contentBounds;
        if (c.Size(a) <= v.Size(a))
            return v.Min(a) - c.Min(a) > 0.01f ? 1 : 0; // a trace of rounding is not "greater"
        return (v.Min(a) - c.Min(a)) / (c.Size(a) - v.Size(a));
    }

    // ---- operations ----

    public void ShowItems(int count, int start)
    {
        TotalCount = count;
        // Read differently from the letter: a finite list starts from an item it has, at the start of that item's row,
        // where the letter hands the handler indices outside the list and leaves a row's first items out of reach.
        if (count >= 0)
        {
            start = Math.Max(0, Math.Min(start, count - 1));
            start -= start % PerRow;
        }
        InitInStart = false;
        Velocity[0] = Velocity[1] = 0;
        StartIndex = EndIndex = start;
        while (Children.Count > 0)
            Recycle(Children[0]);
        // The first pass places the start index's row at the content's start: the emptied content is measured anew.
        LayOut();
        InitInStart = true;
    }

    public void Add(int idx)
    {
        TotalCount++;
        int i = Math.Max(idx, StartIndex);
        if (i >= EndIndex)
            return;
        int oldEnd = EndIndex;
        EndIndex++;
        Item item = Fetch();
        Children.Add(item);
        Show(item, i);
        Children.Remove(item);
        Children.Insert(i - StartIndex, item);
        // Read beyond the letter for a row list: it also sheds the row that goes on past the view's end.
        bool pastEnd = vertical
            ? viewBounds.MinY > contentBounds.MinY + 1
            : viewBounds.MinX < contentBounds.MinX + 1 || viewBounds.MaxX < contentBounds.MaxX - 1;
        if (oldEnd % PerRow == 0 && pastEnd)
        {
            Recycle(Children[^1]);
            EndIndex--;
        }
        // Read beyond the letter: the next insertion in the same frame measures this one.
        LayOut();
        UpdateBounds(false);
    }

    public void Remove(int idx)
    {
        if (idx >= TotalCount)
            return;
        // Read differently from the letter: an empty list stays empty, where counting it down would turn it
        // into an endless one.
        if (TotalCount == 0)
            return;
        TotalCount--;
        // Read beyond the letter: once removals have used up every existing item, the list starts over at its end.
        if (StartIndex > TotalCount)
            ShowItems(TotalCount, TotalCount);
        int i = Math.Max(idx, StartIndex);
        if (i >= EndIndex)
            return;
        Recycle(Children[i - StartIndex]);
        EndIndex--;
        bool endInside = vertical ? viewBounds.MinY < contentBounds.MinY + 1 : viewBounds.MinX > contentBounds.MinX - 1;
        // Read beyond the letter: a grid's last row, one short now, is completed.
        if (endInside || EndIndex % PerRow != 0)
            NewItemAtEnd();
        LayOut();
    }

    public void Change(int idx)
    {
        if (idx >= TotalCount)
            return;
        if (idx >= StartIndex && idx < EndIndex)
            Show(Children[idx - StartIndex], idx);
    }

    public void Refresh(int idx)
    {
        if (idx >= TotalCount)
            return;
        int i = Math.Max(idx, StartIndex);
        if (i >= EndIndex)
            return;
        for (; i - StartIndex < Children.Count; i++)
            Show(Children[i - StartIndex], i);
    }

    public void ClearCells()
    {
        StartIndex = EndIndex = TotalCount = 0;
        for (int k = Children.Count - 1; k >= 0; k--)
            Recycle(Children[k]);
        LayOut();
    }
}
