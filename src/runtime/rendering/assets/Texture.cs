namespace Lanes.Runtime;

public enum TextureFilter
{
    Nearest,
    Smooth,

    /// <summary>Smooth, with reduced copies so that the picture stays calm when drawn small.</summary>
    Mipmapped,
}

/// <summary>A picture in 8-bit RGBA with straight alpha. Its rows run from the bottom up.</summary>
public partial class Texture : GraphicsAsset
{
    public const int MaxSize = 16384;

    private Color32[]? _pixels;
    private int _firstChangedRow;
    private int _changedRowsEnd;

    public Texture(int width, int height)
    {
        if (width is < 1 or > MaxSize || height is < 1 or > MaxSize)
            throw new ArgumentException($"A texture cannot be {width} x {height} pixels.");
        Width = width;
        Height = height;
    }

    public static Texture White { get; } = Plain("white", new Color32(255, 255, 255, 255));
    public static Texture Black { get; } = Plain("black", new Color32(0, 0, 0, 255));

    /// <summary>A white dot that fades toward its rim.</summary>
    public static Texture Spot => field ??= DrawSpot();

    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Smooth;

    /// <summary>Whether the picture tiles beyond its edges, rather than stretching them.</summary>
    public bool Repeats { get; set; }

    /// <summary>How often its pixels were said to have changed: what is worked out from them is good while this stays.</summary>
    internal int Changes { get; private set; }

    /// <summary>Whoever writes here calls <see cref="MarkChanged()"/> afterwards.</summary>
    public Span<Color32> Pixels => _pixels ??= new Color32[Width * Height];

    public Color GetPixel(int x, int y) => Pixels[IndexOf(x, y)];

    /// <summary>
    /// The alpha at a point of the picture, from (0, 0) at its bottom left to (1, 1) at its top right, blended from the
    /// four pixels whose centres lie around it. Past the edges the picture repeats when it <see cref="Repeats"/>, and
    /// its edge pixels stretch when it does not.
    /// </summary>
    public float AlphaAt(float u, float v)
    {
        float x = u * Width - 0.5f,
            y = v * Height - 0.5f;
        float left = MathF.Floor(x),
            bottom = MathF.Floor(y);
        (float across, float up) = (x - left, y - bottom);
        int column = Column(left),
            row = Row(bottom),
            nextColumn = Column(left + 1),
            nextRow = Row(bottom + 1);
        float low = Lerp(Alpha(column, row), Alpha(nextColumn, row), across);
        float high = Lerp(Alpha(column, nextRow), Alpha(nextColumn, nextRow), across);
        return Lerp(low, high, up);

        float Alpha(int i, int j) => Pixels[j * Width + i].A / 255f;
        static float Lerp(float from, float to, float share) => from + (to - from) * share;
        int Column(float i) => Wrap(i, Width);
        int Row(float j) => Wrap(j, Height);
        int Wrap(float index, int count) =>
            !float.IsFinite(index) ? 0
            : Repeats ? Math.Min((int)Maths.Repeat(index, count), count - 1)
            : (int)Math.Clamp(index, 0, count - 1);
    }

    public void SetPixel(int x, int y, Color color)
    {
        Pixels[IndexOf(x, y)] = color;
        MarkChanged(y, 1);
    }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        Span<Color32> target = Pixels;
        ArgumentOutOfRangeException.ThrowIfNotEqual(colors.Length, target.Length);
        for (int i = 0; i < target.Length; i++)
            target[i] = colors[i];
        MarkChanged();
    }

    public void MarkChanged() => MarkChanged(0, Height);

    public void MarkChanged(int firstRow, int rows)
    {
        Changes++;
        _firstChangedRow = Math.Clamp(
            _changedRowsEnd == 0 ? firstRow : Math.Min(_firstChangedRow, firstRow),
            0,
            Height
        );
        _changedRowsEnd = Math.Clamp(firstRow + rows, _changedRowsEnd, Height);
    }

    /// <summary>For the display: the rows that changed since it last asked.</summary>
    public (int First, int Count) TakeChangedRows()
    {
        (int, int) rows = (_firstChangedRow, _changedRowsEnd - _firstChangedRow);
        _firstChangedRow = _changedRowsEnd = 0;
        return rows;
    }

    private int IndexOf(int x, int y) =>
        (uint)x < Width && (uint)y < Height
            ? y * Width + x
            : throw new ArgumentException($"({x}, {y}) lies outside a texture of {Width} x {Height} pixels.");

    private static Texture DrawSpot()
    {
        const int size = 32;
        var spot = new Texture(size, size) { Name = "spot" };
        for (int i = 0; i < size * size; i++)
        {
            Vector2 fromCenter = new Vector2(i % size, i / size) / (size - 1) * 2 - Vector2.One;
            float inside = MathF.Max(1 - fromCenter.LengthSquared(), 0);
            spot.Pixels[i] = Color.White.WithAlpha(inside * inside);
        }
        return spot;
    }

    private static Texture Plain(string name, Color32 color)
    {
        var texture = new Texture(1, 1) { Name = name };
        texture.Pixels[0] = color;
        return texture;
    }
}
