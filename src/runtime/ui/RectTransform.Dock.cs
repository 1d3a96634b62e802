namespace Lanes.Runtime.UI;

/// <summary>The usual settings of anchors and pivot: a point of the parent, a whole edge of it, or all of it.</summary>
public enum Dock
{
    Custom,
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
    TopEdge,
    BottomEdge,
    LeftEdge,
    RightEdge,
    Fill,
}

public sealed partial class RectTransform
{
    /// <summary>Both anchors and the pivot in one word.</summary>
    [Serialized]
    public Dock Dock
    {
        get
        {
            Dock dock = Dock.Fill;
            while (dock != Dock.Custom && SettingsOf(dock) != (AnchorMin, AnchorMax, Pivot))
                dock--;
            return dock;
        }
        set
        {
            if (value != Dock.Custom)
                (AnchorMin, AnchorMax, Pivot) = SettingsOf(value);
        }
    }

    private static (Vector2 Min, Vector2 Max, Vector2 Pivot) SettingsOf(Dock dock)
    {
        Vector2 shares = ((Alignment)(dock - Dock.TopLeft)).Shares;
        var point = new Vector2(shares.X, 1 - shares.Y);
        (Vector2 min, Vector2 max) = dock switch
        {
            Dock.TopEdge => (Vector2.UnitY, Vector2.One),
            Dock.BottomEdge => (Vector2.Zero, Vector2.UnitX),
            Dock.LeftEdge => (Vector2.Zero, Vector2.UnitY),
            Dock.RightEdge => (Vector2.UnitX, Vector2.One),
            Dock.Fill => (Vector2.Zero, Vector2.One),
            _ => (point, point),
        };
        return (min, max, (min + max) / 2);
    }
}
