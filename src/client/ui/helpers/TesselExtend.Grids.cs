/*
 * Sizes and scrolls grid lists by arithmetic on cell size and spacing. EX_ShowLeftFirst only moves
 * the content and counts active children, while EX_AdjustHight also resizes it and works from an
 * item count. The shorter overloads fill in the count and index and end in the longest one. The
 * halves in the formulas treat a content's position as that of its centre.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

public static partial class TesselExtend
{
    private const float GridEndMargin = 5;

    /// <summary>Scrolls the grid of a horizontal scroll view so that a child stands first, as far as the list allows.</summary>
    public static void EX_ShowLeftFirst(this Transform? tran, int nSelectIndex, Action? action = null)
    {
        if (tran.OrNull() is not RectTransform content || content.ChildCount < nSelectIndex)
            return;
        if (content.Parent?.GetComponent<ScrollView>() is not { } view)
            return;

        int count = ActiveAmongFirst(content, content.ChildCount);
        // A hidden child takes the place of the last active one before it; with none, place is -1
        // and nothing moves.
        int place = ActiveAmongFirst(content, nSelectIndex + 1) - 1;
        if (place < 0)
            return;

        GridLayout grid = content.RequireComponent<GridLayout>();
        float viewWidth = view.RectTransform.SizeDelta.X;
        float step = grid.CellSize.X + grid.Spacing.X;
        Vector2 half = content.SizeDelta * 0.5f;
        // With a view of 330 and a step of 110, three columns fit. Of 10 items, place 7 has 2
        // after it, so the list's end is aligned with the view's; place 6 has 3 and is put first.
        bool restFits = count - place - 1 < (int)(viewWidth / step);
        content.AnchoredPosition = new Vector2(restFits ? viewWidth - half.X : half.X - step * place, -half.Y);
        action?.Invoke();
    }

    public static void EX_AdjustHight(this GridLayout? group, float height, int mainCount_x, int mainCount_y) =>
        group.EX_AdjustHight(height, mainCount_x, mainCount_y, group.OrNull()?.Transform.ChildCount ?? 0);

    public static void EX_AdjustHight(
        this GridLayout? group,
        float height,
        int mainCount_x,
        int mainCount_y,
        int curCount
    ) => group.EX_AdjustHight(height, mainCount_x, mainCount_y, curCount, 0);

    /// <summary>Sizes a grid for its items and scrolls to one. Its view is <paramref name="height"/> long and shows x by y.</summary>
    public static void EX_AdjustHight(this GridLayout? group, float height, int x, int y, int curCount, int Index)
    {
        if (!group)
            return;

        bool scrollsSideways = group.StartAxis == Axis.Vertical;
        Axis along = scrollsSideways ? Axis.Horizontal : Axis.Vertical;
        // Divided as floats so that a part-filled line counts: 14 items at 4 a line give 3.5,
        // hence 4.
        float lines = MathF.Ceiling((float)curCount / (scrollsSideways ? y : x));
        float size = x * y < curCount ? (group.CellSize + group.Spacing).Along(along) * lines + GridEndMargin : height;

        // Zero for an index on the first page. The inner Max keeps the upper bound from falling
        // below zero in an empty grid, where Clamp would throw.
        int skipped = Math.Clamp(Index - x * y + 1, 0, Math.Max(0, group.Transform.ChildCount - 1));
        float shift = (size - height) * 0.5f - group.CellSize.Along(along) * skipped;

        RectTransform rect = group.RectTransform;
        rect.SizeDelta = rect.SizeDelta.With(along, size);
        rect.AnchoredPosition = scrollsSideways ? new Vector2(shift, 0) : new Vector2(0, -shift);
        // Motion left from an earlier scroll would carry the content away from the position just
        // set.
        group.SceneObject.EX_GetComponentInParent<ScrollView>(containSelf: true)?.StopMovement();
    }

    private static int ActiveAmongFirst(Transform parent, int count)
    {
        int active = 0;
        foreach (Transform child in parent.Children[..Math.Clamp(count, 0, parent.ChildCount)])
            active += child.SceneObject.ActiveSelf ? 1 : 0;
        return active;
    }
}
