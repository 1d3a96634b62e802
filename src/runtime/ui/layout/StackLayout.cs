/*
 * Lays children out in a line, sharing the room along it and fitting them to the room across it.
 * Total combines the children's wishes; Measure adds the padding and reports them, while
 * ArrangeAlong derives from them how far children grow from minimum to preferred size and what is
 * left to share. Wish decides whether a child is asked for its figures or keeps its size.
 */
namespace Lanes.Runtime.UI;

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayout() : StackLayout(Axis.Horizontal);

/// <summary>Children one below the other.</summary>
public sealed class VerticalLayout() : StackLayout(Axis.Vertical);

/// <summary>Children in one line. They keep their own sizes unless the group is told to control them.</summary>
public abstract class StackLayout(Axis direction) : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Children get the width that they ask for, as far as there is room.</summary>
    public bool ControlWidth { get; set; }
    public bool ControlHeight { get; set; }

    /// <summary>Children are stretched over the whole width.</summary>
    public bool ExpandWidth { get; set; }
    public bool ExpandHeight { get; set; }

    public override LayoutSize Measure(Axis axis)
    {
        LayoutSize total = Total(Members(), axis);
        return total with { Min = total.Min + PaddingAlong(axis), Preferred = total.Preferred + PaddingAlong(axis) };
    }

    public override void Arrange(Axis axis)
    {
        if (axis == direction)
            ArrangeAlong(axis);
        else
            ArrangeAcross(axis);
    }

    private void ArrangeAlong(Axis axis)
    {
        List<RectTransform> members = Members();
        LayoutSize total = Total(members, axis);
        float room = Room(axis);
        // 0 gives children their minimum, 1 their preferred size: totals of 100 and 300 in a room
        // of 200 give 0.5. Equal totals take 1, which avoids dividing by zero.
        float granted =
            total.Preferred > total.Min ? Math.Clamp((room - total.Min) / (total.Preferred - total.Min), 0, 1) : 1;
        float spare = total.Flexible > 0 ? Math.Max(0, room - total.Preferred) : 0;

        // When spare room is shared out, the line fills the whole room and the alignment has
        // nothing left to shift.
        float position = Start(axis, float.Lerp(total.Min, total.Preferred, granted) + spare);
        foreach (RectTransform child in members)
        {
            LayoutSize wish = Wish(child, axis);
            // Spare room goes out by weight: with 90 to spare, weights 1 and 2 get 30 and 60.
            float length =
                float.Lerp(wish.Min, wish.Preferred, granted)
                + (spare > 0 ? spare * wish.Flexible / total.Flexible : 0);
            Place(child, axis, position, length);
            position += length + Spacing;
        }
    }

    private void ArrangeAcross(Axis axis)
    {
        foreach (RectTransform child in Members())
        {
            LayoutSize wish = Wish(child, axis);
            // Math.Clamp throws when the lower bound is above the upper one. Layout.Measure keeps
            // Preferred at or above Min, and an uncontrolled child has both equal.
            float length = Math.Clamp(Room(axis), wish.Min, wish.Flexible > 0 ? float.MaxValue : wish.Preferred);
            Place(child, axis, Start(axis, length), length);
        }
    }

    private LayoutSize Total(List<RectTransform> members, Axis axis)
    {
        // An empty group has no gaps rather than a negative one.
        float gaps = axis == direction ? Spacing * Math.Max(0, members.Count - 1) : 0;
        var total = new Vector3(gaps, gaps, 0);
        foreach (RectTransform child in members)
        {
            var (min, preferred, flexible) = Wish(child, axis);
            var wish = new Vector3(min, preferred, flexible);
            total = axis == direction ? total + wish : Vector3.Max(total, wish);
        }
        return new LayoutSize(total.X, total.Y, total.Z);
    }

    private LayoutSize Wish(RectTransform child, Axis axis)
    {
        var (control, expand) = axis == Axis.Horizontal ? (ControlWidth, ExpandWidth) : (ControlHeight, ExpandHeight);
        if (control || expand)
        {
            LayoutSize wish = Layout.Measure(child, axis);
            // A weight of at least 1 lets the child take spare room even if it asks for none.
            return expand ? wish with { Flexible = Math.Max(1, wish.Flexible) } : wish;
        }

        // A child that fits its content is fitted first, so that one pass is enough.
        if (child.GetComponent<ContentFitter>() is { Enabled: true } fitter)
            fitter.Resize(axis);
        float own = child.SizeDelta.Along(axis);
        // Equal figures and no weight keep this length whatever the room.
        return new LayoutSize(own, own, 0);
    }
}
