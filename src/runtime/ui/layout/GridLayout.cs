namespace Lanes.Runtime.UI;

public enum GridConstraint
{
    Flexible,
    Columns,
    Rows,
}

/// <summary>Children in cells of one size.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100);
    public Vector2 Spacing { get; set; }

    /// <summary>Horizontal fills row by row, vertical column by column. Another value is refused: no layout could use it.</summary>
    public Axis StartAxis
    {
        get;
        set =>
            field = Enum.IsDefined(value)
                ? value
                : throw new ArgumentOutOfRangeException(
                    nameof(value),
                    value,
                    "A grid fills along one of the two axes."
                );
    }

    /// <summary>Which count <see cref="ConstraintCount"/> fixes; a flexible grid takes as many as fit.</summary>
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount
    {
        get;
        set => field = Math.Max(1, value);
    } = 2;

    public override LayoutSize Measure(Axis axis)
    {
        int count = Members().Count;

        // A flexible grid's lines follow its size, so what it asks for along them must not.
        var (least, best) =
            Constraint == GridConstraint.Flexible && axis == StartAxis
                ? (Vector2.One, new Vector2(count))
                : (Shape(count), Shape(count));
        return new LayoutSize(Length(least, axis) + PaddingAlong(axis), Length(best, axis) + PaddingAlong(axis));
    }

    public override void Arrange(Axis axis)
    {
        List<RectTransform> members = Members();
        Vector2 shape = Shape(members.Count);
        int perLine = (int)shape.Along(StartAxis);
        float start = Start(axis, Length(shape, axis));
        for (int i = 0; i < members.Count; i++)
        {
            int cell = axis == StartAxis ? i % perLine : i / perLine;
            Place(members[i], axis, start + cell * (CellSize + Spacing).Along(axis), CellSize.Along(axis));
        }
    }

    private float Length(Vector2 shape, Axis axis) => Math.Max(0, (shape * (CellSize + Spacing) - Spacing).Along(axis));

    // Columns and rows.
    private Vector2 Shape(int count)
    {
        const float Slack = 0.001f;
        float fitting = (Room(StartAxis) + Spacing.Along(StartAxis) + Slack) / (CellSize + Spacing).Along(StartAxis);
        (Axis fixedAxis, int fixedCount) = Constraint switch
        {
            GridConstraint.Columns => (Axis.Horizontal, ConstraintCount),
            GridConstraint.Rows => (Axis.Vertical, ConstraintCount),
            _ => (StartAxis, Math.Max(1, (int)fitting)),
        };
        return new Vector2(MathF.Ceiling((float)count / fixedCount)).With(fixedAxis, Math.Min(fixedCount, count));
    }
}
