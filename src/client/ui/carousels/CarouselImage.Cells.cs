using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

public partial class CarouselImage
{
    private const int LowCorner = 0;
    private const int HighCorner = 2;

    private Axis Axis => (Axis)MMoveAxisType;
    private Vector2 Step => OnAxis(mCellSize + mSpacing);
    private RectTransform FirstCell => Cell(0);
    private RectTransform LastCell => Cell(CellCount - 1);

    /// <summary>Lines the cells up from the origin, in their order.</summary>
    public void resizeChildren()
    {
        for (int i = 0; i < CellCount; i++)
            (Cell(i).SizeDelta, Cell(i).LocalPosition) = (mCellSize, (Step * i).WithZ(0));
        StopGlide();
    }

    public virtual void AddChild(RectTransform? t)
    {
        if (!t)
            return;
        Vector3 place = CellCount > 0 ? LastCell.LocalPosition + Step.WithZ(0) : Vector3.Zero;
        if (CellCount == 0)
            header = t;
        t.SetParent(Transform, keepWorld: false);
        t.MoveToLast();
        t.LocalPosition = place;
    }

    public virtual bool ContentIsLongerThanRect() =>
        contentCheckCache = CellCount > 0 && (Step * CellCount - mSpacing).Along(Axis) > RectTransform.Size.Along(Axis);

    /// <summary>-1 when the strip has run out at its start, 1 at its end, else 0.</summary>
    public virtual int GetBoundaryState()
    {
        if (CellCount == 0)
            return 0;
        if (Reach(FirstCell, LowCorner) >= Reach(RectTransform, LowCorner))
            return -1;
        return Reach(LastCell, HighCorner) < Reach(RectTransform, HighCorner) ? 1 : 0;
    }

    /// <summary>
    /// Moves the first cell behind the last for 1, and the last before the first for -1, unless that leaves at least as
    /// wide a gap at the other end.
    /// </summary>
    public virtual void LoopCell(int dir)
    {
        if (dir == 0)
            return;
        float gap = Gap(Math.Sign(dir));
        (RectTransform moved, RectTransform end) = dir > 0 ? (FirstCell, LastCell) : (LastCell, FirstCell);
        (Vector3 place, int sibling) = (moved.LocalPosition, moved.SiblingIndex);
        moved.LocalPosition = end.LocalPosition + (Step * Math.Sign(dir)).WithZ(0);
        moved.SiblingIndex = end.SiblingIndex;

        // Cells too few to cover both ends open the other end. Going there for no smaller a gap would have the next frame
        // come back: a flicker. Staying for a wider one would bare more of the strip than the cells must.
        if (GetBoundaryState() == -Math.Sign(dir) && Gap(-Math.Sign(dir)) >= gap)
            (moved.LocalPosition, moved.SiblingIndex) = (place, sibling);
    }

    /// <summary>How much of the view lies beyond the last cell for 1, or before the first for -1.</summary>
    private float Gap(int end) =>
        end > 0
            ? Reach(RectTransform, HighCorner) - Reach(LastCell, HighCorner)
            : Reach(FirstCell, LowCorner) - Reach(RectTransform, LowCorner);

    private float Reach(RectTransform rect, int corner) => rect.WorldCorner(corner).XY.Along(Axis);

    public void SetContentPosition(Vector2 delta)
    {
        foreach (Transform cell in Transform.Children)
            cell.LocalPosition += delta.WithZ(0);
    }

    /// <summary>The position of the cell nearest to the origin.</summary>
    public virtual Vector2 CalcCorrectDeltaPos() => NearestCell(static place => Math.Abs(place.X) + Math.Abs(place.Y));

    /// <summary>The position of the cell that a drag in that direction is bringing to the origin.</summary>
    public virtual Vector2 CalcDrugDeltaPos(int drugDir) =>
        NearestCell(place => Math.Abs((drugDir * 0.5f * mCellSize + place).Along(Axis)));

    private RectTransform Cell(int index) => Transform.GetChild(index).RequireComponent<RectTransform>();

    private Vector2 OnAxis(Vector2 vector) => Vector2.Zero.With(Axis, vector.Along(Axis));

    private Vector2 NearestCell(Func<Vector2, float> distanceOf)
    {
        (Vector2 best, float least) = (Vector2.Zero, float.MaxValue);
        foreach (Transform cell in Transform.Children)
        {
            float distance = distanceOf(cell.LocalPosition.XY);
            if (distance > least)
                break;
            (best, least) = (cell.LocalPosition.XY, distance);
        }
        return best;
    }
}
