/*
 * Gives layout groups their shared steps: a subclass lists its children with Members, finds the
 * first offset with Start and writes sizes and positions with Place. Offsets run right and down
 * from the parent's top left corner; Place turns them into anchored positions, whose y points up.
 */
namespace Lanes.Runtime.UI;

/// <summary>Places the active children of its object, from the top left corner.</summary>
public abstract class LayoutGroup : UIComponent, ILayoutSized, ILayoutArranger
{
    private readonly List<RectTransform> _members = [];

    /// <summary>Left, bottom, right, top.</summary>
    public Vector4 Padding { get; set; }
    public Alignment Alignment { get; set; }

    public abstract LayoutSize Measure(Axis axis);

    public abstract void Arrange(Axis axis);

    /// <summary>
    /// Returns one reused list: the next call on this group clears it, so callers must not keep it.
    /// </summary>
    protected List<RectTransform> Members()
    {
        _members.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (
                Transform.GetChild(i) is RectTransform { SceneObject.ActiveSelf: true } child
                && child.GetComponent<LayoutElement>() is not { Enabled: true, IgnoreLayout: true }
            )
                _members.Add(child);
        }
        return _members;
    }

    protected float PaddingAlong(Axis axis) => axis == Axis.Horizontal ? Padding.X + Padding.Z : Padding.Y + Padding.W;

    protected float Room(Axis axis) => RectTransform.Size.Along(axis) - PaddingAlong(axis);

    /// <summary>How far from the left or top edge something of this length begins.</summary>
    protected float Start(Axis axis, float length) =>
        (axis == Axis.Horizontal ? Padding.X : Padding.W) + (Room(axis) - length) * Alignment.Shares.Along(axis);

    protected static void Place(RectTransform child, Axis axis, float start, float length)
    {
        child.AnchorMin = child.AnchorMax = Vector2.UnitY;
        child.SizeDelta = child.SizeDelta.With(axis, length);
        // Downward offsets become negative: start 10, length 40 and a pivot at half height give
        // -30.
        float pivot = axis == Axis.Horizontal ? start + length * child.Pivot.X : -start - length * (1 - child.Pivot.Y);
        child.AnchoredPosition = child.AnchoredPosition.With(axis, pivot);
    }
}
