/*
 * Keeps a pool of rows copied from a template and shows the first mCount of them. Init stores the
 * count and callbacks, prepares the button and template through InitState, and lets
 * RefreshDropdown create, place and fill the rows. The dropdown button toggles the list by
 * tweening its vertical scale; a click on a row moves mCheckIndex, toggles the list shut and
 * reports the index.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

public delegate void OnRefreshDropdown(int index);

public delegate void OnRefreshDropItem(int index, CustomDropItem item);

/// <summary>A dropdown whose rows are copies of one item, filled by a callback. Its list unfolds by scaling.</summary>
public sealed class CustomDropdown : UIBase
{
    /// <summary>
    /// A vertical scale at or below this counts as closed, so a tween need not end at exactly 0.
    /// </summary>
    private const float ClosedScale = 0.01f;

    public Button? dropdownButton;
    public CustomDropItem? templeteItem;
    public ScrollView? dropdownRect;
    public Transform? dropdownArrow;
    public float tweenDuration = 0.2f;
    public float dropItemSize = 30;

    /// <summary>
    /// Only grows. After a count of 8 and then 5, rows 5 to 7 stay here inactive until a larger
    /// count needs them.
    /// </summary>
    private readonly List<CustomDropItem> mDropItemLst = [];
    private Transform? mContent;
    private OnRefreshDropItem? mRefreshItemEvent;
    private OnRefreshDropdown? mRefreshDropdownEvent;
    private int mCount;
    private int mCheckIndex;

    private RectTransform ListRect => dropdownRect.Required().RectTransform;

    /// <summary>May be called again with another count: rows are reused.</summary>
    public void Init(
        int count,
        OnRefreshDropdown? refreshDropdown,
        OnRefreshDropItem? refreshDropItem,
        int defaultIndex
    )
    {
        // Must come before RefreshDropdown, which returns at once while mContent is unset.
        InitState(defaultIndex);
        (mCount, mRefreshDropdownEvent, mRefreshItemEvent) = (count, refreshDropdown, refreshDropItem);
        refreshDropdown?.Invoke(mCheckIndex);
        RefreshDropdown();
    }

    /// <summary>
    /// Runs from both Init and OnWake. The old listeners are removed first, as a second one would
    /// toggle the list twice per click.
    /// </summary>
    public void InitState(int defaultIndex)
    {
        mCheckIndex = defaultIndex;
        Button button = dropdownButton.Required();
        button.SceneObject.SetActive(true);
        button.Clicked.RemoveAllListeners();
        button.Clicked.AddListener(OnClickedDropdonw);

        CustomDropItem template = templeteItem.Required();
        template.SceneObject.SetActive(false);
        mContent = template.Transform.Parent;

        ListRect.SceneObject.SetActive(true);
        ListRect.LocalScale = new Vector3(1, 0, 1);
    }

    /// <summary>An index past the last row selects none. The marks follow when the list is next opened.</summary>
    public void SetDefault(int index)
    {
        // The upper bound is mCount, not the last row: with 5 rows, 9 becomes 5, which matches no
        // row, while -3 becomes 0.
        mCheckIndex = Math.Clamp(index, 0, mCount);
        mRefreshDropdownEvent?.Invoke(mCheckIndex);
    }

    public void SetLocked(bool locked) => dropdownButton.OrNull()?.Enabled = !locked;

    /// <summary>Opens a closed list, and closes an open one.</summary>
    public void OnClickedDropdonw()
    {
        // Judged by the scale of this moment, so a click while the list is half folded counts it
        // as open and folds it again.
        bool opens = ListRect.LocalScale.Y <= ClosedScale;
        ListRect.SceneObject.SetActive(true);
        if (opens)
            RefreshDropdown();
        dropdownArrow.OrNull()?.TweenLocalRotation(new Vector3(0, 0, opens ? 180 : 0), tweenDuration);
        ListRect.TweenScaleY(opens ? 1 : 0, tweenDuration).WithEase(opens ? Ease.OutBack : Ease.InBack);
    }

    public void RefreshDropdown()
    {
        if (!mContent)
            return;
        while (mDropItemLst.Count < mCount)
            mDropItemLst.Add(NewRow(templeteItem.Required(), mContent));

        ListRect.SizeDelta = ListRect.SizeDelta with { Y = dropItemSize * mCount };
        for (int i = 0; i < mDropItemLst.Count; i++)
        {
            CustomDropItem row = mDropItemLst[i];
            row.SceneObject.SetActive(i < mCount);
            row.check.Show(i == mCheckIndex);
            // Offsets from the middle of the list, first row on top: 4 rows of size 30 lie at 45,
            // 15, -15 and -45.
            row.RequireComponent<RectTransform>().AnchoredPosition = new(0, dropItemSize * (mCount / 2f - i - 0.5f));
            if (i < mCount)
                mRefreshItemEvent?.Invoke(i, row);
        }
    }

    public void OnClickDropItem(CustomDropItem item)
    {
        // An item that is not in the list leaves the selection as it was.
        if (mDropItemLst.IndexOf(item) is >= 0 and var index)
            mCheckIndex = index;
        foreach (CustomDropItem row in mDropItemLst.Take(mCount))
            row.check.Show(row == item);
        // This toggles rather than closes, and relies on the list being open when a row is
        // clicked.
        OnClickedDropdonw();
        mRefreshDropdownEvent?.Invoke(mCheckIndex);
    }

    protected override void OnWake()
    {
        base.OnWake();

        // A script may have filled the dropdown while it was still hidden.
        InitState(mCheckIndex);
    }

    private CustomDropItem NewRow(CustomDropItem template, Transform content)
    {
        SceneObject row = template.SceneObject.Instantiate(content);

        // Rows are placed from the middle of the list, whatever the template is anchored to.
        var rect = row.RequireComponent<RectTransform>();
        Vector2 size = template.RequireComponent<RectTransform>().Size;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        // Set after the anchors, because a rectangle's extent depends on them.
        rect.Size = size;
        CustomDropItem item = row.RequireComponent<CustomDropItem>();
        item.onClick += OnClickDropItem;
        return item;
    }
}
