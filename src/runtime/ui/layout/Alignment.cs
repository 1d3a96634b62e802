namespace Lanes.Runtime.UI;

/// <summary>Where something sits in a larger rectangle. The numbers are stored in data.</summary>
public enum Alignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

public enum Axis
{
    Horizontal,
    Vertical,
}

public static class LayoutMath
{
    extension(Alignment alignment)
    {
        /// <summary>The share of the spare room that goes to the left and above.</summary>
        public Vector2 Shares => new Vector2((int)alignment % 3, (int)alignment / 3) / 2;
    }

    extension(Vector2 vector)
    {
        public float Along(Axis axis) => vector[(int)axis];

        public Vector2 With(Axis axis, float value) => vector.WithElement((int)axis, value);
    }
}
