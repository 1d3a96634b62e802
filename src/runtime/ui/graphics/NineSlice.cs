namespace Lanes.Runtime.UI;

/// <summary>A three by three grid, given by the four points on its diagonal from bottom left to top right.</summary>
public readonly record struct NineSlice(Vector2 OuterMin, Vector2 InnerMin, Vector2 InnerMax, Vector2 OuterMax)
{
    public Vector2 this[int point] =>
        point switch
        {
            0 => OuterMin,
            1 => InnerMin,
            2 => InnerMax,
            _ => OuterMax,
        };

    /// <summary>Borders (left, bottom, right, top) inside an area; opposite ones shrink together when they do not fit.</summary>
    public static NineSlice Inside(Rect area, Vector4 border)
    {
        var low = new Vector2(border.X, border.Y);
        var high = new Vector2(border.Z, border.W);
        Vector2 room = Vector2.Max(area.Size, Vector2.Zero);
        Vector2 shrink = Vector2.Min(Vector2.One, room / Vector2.Max(low + high, new Vector2(float.Epsilon)));
        return new NineSlice(area.Min, area.Min + low * shrink, area.Max - high * shrink, area.Max);
    }

    /// <summary>The texture coordinates of a sprite's nine cells.</summary>
    public static NineSlice UvsOf(Sprite sprite)
    {
        NineSlice pixels = Inside(sprite.Rect, sprite.Border);
        var size = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
        return new NineSlice(pixels[0] / size, pixels[1] / size, pixels[2] / size, pixels[3] / size);
    }

    /// <summary>Cell (0, 0) is the bottom left one.</summary>
    public Rect Cell(int x, int y) => new(this[x].X, this[y].Y, this[x + 1].X - this[x].X, this[y + 1].Y - this[y].Y);
}
