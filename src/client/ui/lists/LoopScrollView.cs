using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

public enum ScrollDirection
{
    Horizontal,
    Vertical,
}

/// <summary>Fills an item for an index. The item may be a used one, so everything on it must be set.</summary>
public delegate void OnScrollItemShow(ScrollItem item, int index);

/// <summary>
/// A list of any length, of which only the rows in and near the view exist. The content's children are the items from
/// the start index on, in order; its layout group places them, and its fitter must make it follow their size.
/// </summary>
public partial class LoopScrollView : UIComponent
{
    public ScrollItemPool? itemPool;
    public OnScrollItemShow? itemShowHandler;

    /// <summary>A negative count makes the list endless in both directions.</summary>
    public int totalCount;

    /// <summary>Whether the list has been filled. A template that sets it waits for <see cref="ShowItems"/>.</summary>
    public bool initInStart;

    private readonly Vector3[] mCorners = new Vector3[4];
    private int m_StartIndex;
    private int m_EndIndex;

    public RectTransform? content { get; set; }
    public ScrollDirection direction { get; set; }

    public bool IsFull => m_EndIndex >= totalCount;

    /// <summary>Clockwise from the bottom left. Every call fills the same array.</summary>
    public Vector3[] worldCorners
    {
        get
        {
            Vector3 shift = rectTransform.AnchoredPosition.WithZ(rectTransform.LocalPosition.Z);
            var box = new Rect(-rectTransform.SizeDelta / 2, rectTransform.SizeDelta);
            for (int corner = 0; corner < mCorners.Length; corner++)
                mCorners[corner] = Transform.TransformPoint(box.Corner(corner).WithZ(0) + shift);
            return mCorners;
        }
    }

    /// <summary>Starts over from the row that holds that index. The content stays where it was scrolled to.</summary>
    public void ShowItems(int count, int startidx)
    {
        totalCount = count;
        RefillScrollItems(startidx);
    }

    /// <summary>An item was inserted. Those after it keep what they show.</summary>
    public void Add(int idx)
    {
        totalCount++;
        int index = Math.Max(idx, m_StartIndex);
        if (index >= m_EndIndex)
            return;

        bool beganRow = m_EndIndex % contentConstraintCount == 0;
        if (InstantiateCounted(ref m_EndIndex, 1, index) is not { } item)
            return;
        item.Transform.SiblingIndex = index - m_StartIndex;

        // A row is spare where the content went on past the view's end. A row list also sheds one while it is at its
        // start; once scrolled off its start, it must still shed what goes past the end, or with its first item in
        // place (which keeps the passes from dropping rows at the end) every insertion would stay.
        bool isSpare = IsVertical
            ? m_ViewBounds.Y > m_ContentBounds.Y + EdgeTolerance
            : m_ViewBounds.X < m_ContentBounds.X + EdgeTolerance
                || m_ViewBounds.XMax < m_ContentBounds.XMax - EdgeTolerance;
        if (beganRow && isSpare)
        {
            Recycle(ItemCount - 1);
            m_EndIndex--;
        }

        // The next insertion in this frame must see this one, or it would keep a row that lies far out of view.
        Remeasure();
    }

    /// <summary>
    /// An item was taken out. Those after it keep what they show. An index before the window, a negative one too,
    /// takes out the window's first item.
    /// </summary>
    public void Remove(int idx)
    {
        // An empty list has nothing to take out: counting it down would make it endless.
        if (idx >= totalCount || totalCount == 0)
            return;
        totalCount--;

        // A run of removals has used up every existing item, and the next row before them would be gone too.
        if (m_StartIndex > totalCount)
            RefillScrollItems(totalCount);

        int index = Math.Max(idx, m_StartIndex);
        if (index >= m_EndIndex)
            return;

        Recycle(index - m_StartIndex);
        m_EndIndex--;
        bool leavesGap = IsVertical
            ? m_ViewBounds.Y < m_ContentBounds.Y + EdgeTolerance
            : m_ViewBounds.X > m_ContentBounds.X - EdgeTolerance;

        // In a grid the last row has lost an item, which the passes would not bring back while that row is in view.
        if (leavesGap || m_EndIndex % contentConstraintCount != 0)
            NewItemAtEnd();
        LayOutContent();
    }

    /// <summary>Has one item filled again, if it exists.</summary>
    public void Change(int idx)
    {
        if (idx < totalCount && GetLoopCell(idx) is { } item)
            Show(item, idx);
    }

    /// <summary>Has every existing item from this one on filled again.</summary>
    public void Refresh(int idx)
    {
        if (idx >= totalCount)
            return;
        for (int index = Math.Max(idx, m_StartIndex); GetLoopCell(index) is { } item; index++)
            Show(item, index);
    }

    public void ClearCells()
    {
        m_StartIndex = m_EndIndex = totalCount = 0;
        for (int sibling = ItemCount - 1; sibling >= 0; sibling--)
            Recycle(sibling);
        LayOutContent();
    }

    public void RefreshLayout() => Layout.UpdateNow();

    /// <summary>The list keeps no data; scripts may still offer it some.</summary>
    public void InitData(Scripting.LuaTable? luaTable) { }

    public int GetVisiableStartIndex() => m_StartIndex;

    /// <summary>One past the last existing item.</summary>
    public int GetVisiableEndIndex() => m_EndIndex;

    /// <summary>Also true for the end index, whose item does not exist.</summary>
    public bool IsVisiable(int index) => m_StartIndex <= index && index <= m_EndIndex;

    public int GetItemIndex(RectTransform rect) => m_StartIndex + rect.SiblingIndex;

    public RectTransform? GetItemRect(int index) =>
        m_StartIndex <= index && index < m_EndIndex ? ItemAt(index - m_StartIndex) : null;

    public ScrollItem? GetLoopCell(int index) => GetItemRect(index)?.GetComponent<ScrollItem>();

    public ScrollItem? GetContentChild(int siblingIndex) => ItemAt(siblingIndex).GetComponent<ScrollItem>();

    /// <summary>For a horizontal list of equal items: minus the distance scrolled, and that distance plus the whole length.</summary>
    public Vector2 GetLoopCellSize()
    {
        if (!content)
            return Vector2.Zero;
        UpdateBounds(updateItem: false);
        float scrolled = mItemSize * m_StartIndex + m_ViewBounds.X - m_ContentBounds.X;
        return new Vector2(-scrolled, scrolled + mItemSize * totalCount - contentSpacing);
    }

    protected override void OnStart()
    {
        if (!initInStart)
            RefillScrollItems(0);
    }

    private void RefillScrollItems(int startIdx)
    {
        if (IsFinite)
        {
            startIdx = Math.Max(0, Math.Min(startIdx, totalCount - 1));
            startIdx -= startIdx % contentConstraintCount;
        }

        initInStart = false;
        StopMovement();
        m_StartIndex = m_EndIndex = startIdx;
        for (int left = ItemCount; left > 0; left--)
            Recycle(0);
        LayOutContent();
        initInStart = true;
    }
}
