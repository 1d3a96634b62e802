using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

public partial class LoopScrollView
{
    private const float EdgeTolerance = 1;
    private const float ThresholdPerRowSize = 1.1f;

    // An endless list's indices stay this far inside what an index holds, so that its window's ends can always move.
    private const long FarthestIndex = int.MaxValue / 2;

    /// <summary>How far outside the view a row may lie before it goes. It grows to exceed the largest row.</summary>
    public float threshold = 100;

    private float m_ContentSpacing = -1;
    private int m_ContentConstraintCount;
    private float mItemSize;
    private bool _scriptHasItem;

    /// <summary>The gap between rows, read from the content's layout group once.</summary>
    public float contentSpacing => m_ContentSpacing >= 0 ? m_ContentSpacing : m_ContentSpacing = ReadSpacing();

    /// <summary>The items in a row, read from the content's grid once.</summary>
    private int contentConstraintCount =>
        m_ContentConstraintCount > 0 ? m_ContentConstraintCount : m_ContentConstraintCount = ReadRowLength();

    private bool IsFinite => totalCount >= 0;
    private bool IsVertical => direction == ScrollDirection.Vertical;
    private Axis ScrollAxis => IsVertical ? Axis.Vertical : Axis.Horizontal;
    private int ItemCount => content ? content.ChildCount : 0;

    /// <summary>
    /// Adds or removes at most one row at each end, and tells whether it did. A view that has gone past every row held
    /// is given its rows at once instead.
    /// </summary>
    private bool UpdateItems(Rect viewBounds, Rect contentBounds)
    {
        if (!itemPool || _scriptHasItem)
            return false;

        var (before, after, length) = Reach(viewBounds, contentBounds);
        float viewLength = viewBounds.Size.Along(ScrollAxis);
        bool isShort = length < viewLength;

        // Where the view lies more than the threshold past every row held, towards rows that the list has, walking there
        // a row a pass would place and drop every row on the way: the rows where the view lies are placed at once.
        bool hasRowsAfter = !(IsFinite && IsFull);
        bool hasRowsBefore = !(IsFinite && m_StartIndex < contentConstraintCount);
        if (
            (before - length > threshold && hasRowsAfter || after - length > threshold && hasRowsBefore)
            && Jump(before, viewBounds)
        )
            return true;

        // A clamped view never gets past its content, so reaching the edge has to be enough.
        float reach = movementType == MovementType.Clamped ? Negligible : 0;
        bool dropStart = before > threshold + reach;
        bool dropEnd = after > threshold + reach;

        bool changed = after < reach ? NoteNewRow(NewItemAtEnd()) : dropEnd && DeleteItemAtEnd() > 0;
        changed |= before < reach || isShort ? NoteNewRow(NewItemAtStart()) : dropStart && DeleteItemAtStart() > 0;
        return changed;
    }

    /// <summary>How far the content reaches back past the view's left or top edge, and on past the opposite one, and how long it is.</summary>
    private (float Before, float After, float Length) Reach(Rect viewBounds, Rect contentBounds)
    {
        var (before, after) = IsVertical
            ? (contentBounds.YMax - viewBounds.YMax, viewBounds.Y - contentBounds.Y)
            : (viewBounds.X - contentBounds.X, contentBounds.XMax - viewBounds.XMax);
        return (before, after, contentBounds.Size.Along(ScrollAxis));
    }

    /// <summary>
    /// Takes the window by whole rows to the row at the view's start, which lies that far past the first row held, as
    /// far as the list has rows, and places the rows from there that cover the view. The content goes back by the rows
    /// skipped, as it would had each been dropped at the start, so that the rows land where walking to them puts them.
    /// The rows skipped are taken to be as long as those held are on average, which is exact where the rows held are
    /// alike. Where they differ, only walking the rows passed finds where each lies, so the window walks there as long
    /// as one fill of the view can; only a move past more rows than that lands where the average puts it. Gives false
    /// where there is nothing to measure by or the rows are to be walked.
    /// </summary>
    private bool Jump(float passed, Rect view)
    {
        int perRow = contentConstraintCount;
        var (pitch, alike) = RowPitch(perRow);
        if (!(pitch > Negligible) || !float.IsFinite(passed / pitch))
            return false;

        // A finite list goes as far as its first row and its last; an endless one stays well inside what an index holds.
        long first = m_StartIndex;
        var (fewest, most) = IsFinite
            ? (-(first / perRow), FloorDivide(totalCount - 1 - first, perRow))
            : (-((FarthestIndex + first) / perRow), (FarthestIndex - first) / perRow);
        long rows = most < fewest ? 0 : (long)Math.Clamp(Math.Floor(passed / pitch), fewest, most);
        long held = (ItemCount + perRow - 1) / perRow;
        if (rows == 0 || !alike && Math.Abs(rows) + held < MostPassesToFill)
            return false;

        for (int left = ItemCount; left > 0; left--)
            Recycle(0);
        m_StartIndex = m_EndIndex = (int)(first + rows * perRow);
        ShiftContent(-GetVector((float)(rows * (double)pitch)));
        LayOutContent();

        // On over the view, and, where the list ends first, back from its end until the rows are as long as the view. A
        // content that does not grow with its rows would take every row: that too stops after far more than a view holds.
        float reach = movementType == MovementType.Clamped ? Negligible : 0;
        float viewLength = view.Size.Along(ScrollAxis);
        for (int row = 0; row < MostPassesToFill; row++)
        {
            var (_, after, length) = Reach(view, GetBounds());
            if (!(after < reach || length < viewLength) || !NoteNewRow(NewItemAtEnd()))
                break;
        }
        for (int row = 0; row < MostPassesToFill; row++)
        {
            var (before, _, length) = Reach(view, GetBounds());
            if (!(before < reach || length < viewLength) || !NoteNewRow(NewItemAtStart()))
                break;
        }
        return true;

        static long FloorDivide(long a, long b) => a >= 0 ? a / b : -((b - 1 - a) / b);
    }

    /// <summary>
    /// The rows' average length with the gap after each, a row as long as its longest item, and whether every row is
    /// as long as the first.
    /// </summary>
    private (float Pitch, bool Alike) RowPitch(int perRow)
    {
        float total = 0,
            first = 0;
        int rows = 0;
        bool alike = true;
        for (int row = 0; row < ItemCount; row += perRow, rows++)
        {
            float longest = 0;
            for (int sibling = row; sibling < Math.Min(row + perRow, ItemCount); sibling++)
                longest = Math.Max(longest, ItemAt(sibling).SizeDelta.Along(ScrollAxis));
            if (rows == 0)
                first = longest;
            alike &= Math.Abs(longest - first) <= Negligible;
            total += longest + contentSpacing;
        }
        return (rows > 0 ? total / rows : 0, alike);
    }

    // A row larger than the threshold would be dropped again as soon as it was added.
    private bool NoteNewRow(float size)
    {
        if (size > threshold)
            threshold = size * ThresholdPerRowSize;
        return size > 0;
    }

    // Each of the four row operations gives the size of its row, or 0 when it did nothing.
    private float NewItemAtEnd()
    {
        float size = 0;
        while (!(IsFinite && IsFull) && InstantiateNextItem(m_EndIndex) is { } item)
        {
            size = Math.Max(size, MeasureNew(item));
            if (++m_EndIndex % contentConstraintCount == 0)
                break;
        }
        return size;
    }

    private float DeleteItemAtEnd()
    {
        if (IsFinite && m_StartIndex < contentConstraintCount)
            return 0;

        float size = 0;
        while (ItemCount > 0)
        {
            size = Math.Max(size, GetSize(ItemAt(ItemCount - 1)));
            Recycle(ItemCount - 1);
            if (--m_EndIndex % contentConstraintCount == 0)
                break;
        }
        return size;
    }

    private float NewItemAtStart()
    {
        if (IsFinite && m_StartIndex < contentConstraintCount)
            return 0;

        float size = 0;
        for (int i = 0; i < contentConstraintCount && InstantiateCounted(ref m_StartIndex, -1) is { } item; i++)
        {
            item.Transform.MoveToFirst();
            size = Math.Max(size, MeasureNew(item));
        }
        ShiftContent(GetVector(size));
        return size;
    }

    private float DeleteItemAtStart()
    {
        if (IsFinite && m_EndIndex >= totalCount - 1)
            return 0;

        float size = 0;
        for (int i = 0; i < contentConstraintCount && ItemCount > 0; i++)
        {
            size = Math.Max(size, GetSize(ItemAt(0)));
            Recycle(0);
            m_StartIndex++;
        }
        ShiftContent(-GetVector(size));
        return size;
    }

    /// <summary>Makes up for a row at the start, so that neither the other rows nor a drag under way jump.</summary>
    private void ShiftContent(Vector2 move)
    {
        content?.AnchoredPosition += move;
        m_PrevPosition += move;
        m_ContentStartPosition += move;
    }

    private Vector2 GetVector(float size) => IsVertical ? new Vector2(0, size) : new Vector2(-size, 0);

    private float GetSize(RectTransform rect) => mItemSize = rect.SizeDelta.Along(ScrollAxis) + contentSpacing;

    private float MeasureNew(ScrollItem item)
    {
        LayOutContent();
        return GetSize((RectTransform)item.Transform);
    }

    private ScrollItem? InstantiateNextItem(int itemIdx)
    {
        if (!itemPool || !content)
            return null;
        ScrollItem item = itemPool.FetchItem<ScrollItem>();
        item.SceneObject.SetActive(true);
        item.Transform.SetParent(content, keepWorld: false);
        Show(item, itemIdx);
        return item;
    }

    /// <summary>
    /// Places the item that moves an edge of the window by one, counted in the window before its handler runs, which may
    /// ask for the window. The edge goes back when no item comes.
    /// </summary>
    private ScrollItem? InstantiateCounted(ref int windowEdge, int growth, int? itemIdx = null)
    {
        windowEdge += growth;
        ScrollItem? item = null;
        try
        {
            item = InstantiateNextItem(itemIdx ?? windowEdge);
        }
        finally
        {
            if (item is null)
                windowEdge -= growth;
        }
        return item;
    }

    // The item is a child already but not yet in its place: neither an error nor a pass may come in between.
    private void Show(ScrollItem item, int index)
    {
        bool hadItem = _scriptHasItem;
        _scriptHasItem = true;
        try
        {
            itemShowHandler?.Invoke(item, index);
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, this);
        }
        _scriptHasItem = hadItem;
    }

    private RectTransform ItemAt(int siblingIndex) =>
        content?.GetChild(siblingIndex) as RectTransform
        ?? throw new InvalidOperationException($"{this} has no item at place {siblingIndex}.");

    // The same goes for an item on its way back, which is still a child while its reset function runs: a pass
    // started from there would take it back once more.
    private void Recycle(int siblingIndex)
    {
        bool hadItem = _scriptHasItem;
        _scriptHasItem = true;
        try
        {
            itemPool.OrNull()?.RecyleItem<ScrollItem>(ItemAt(siblingIndex).SceneObject);
        }
        finally
        {
            _scriptHasItem = hadItem;
        }
    }

    // Nothing outside the content depends on its rows, so the rest of the screen can wait for the frame's layout.
    private void LayOutContent()
    {
        if (content)
            Layout.Rebuild(content);
    }

    private float ReadSpacing() =>
        content?.GetComponent<StackLayout>()?.Spacing
        ?? content?.GetComponent<GridLayout>()?.Spacing.Along(ScrollAxis)
        ?? 0;

    private int ReadRowLength()
    {
        if (content?.GetComponent<GridLayout>() is not { } grid)
            return 1;
        if (grid.Constraint == GridConstraint.Flexible)
            EngineLog.Warning("[LoopScrollView] Flexible not supported yet");
        return Math.Max(1, grid.ConstraintCount);
    }
}
