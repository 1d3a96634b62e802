using SkiaSharp;

namespace Lanes.Runtime.UI;

/// <summary>A glyph's picture: its box in pixels from the pen on the baseline, and where it is in the atlas.</summary>
internal readonly record struct GlyphPicture(Rect Box, Rect Uv);

/// <summary>
/// One texture with the glyphs of all fonts, each drawn at the size it has on the screen, so that all text can share
/// a draw. When it is full a fresh one takes over, and the texts fill that with what they still show.
/// </summary>
internal sealed class GlyphAtlas
{
    /// <summary>Small letters are drawn at this many positions within a pixel, which keeps their spacing even.</summary>
    public const int Phases = 3;

    private const int FirstSide = 1024;
    private const int LargestSide = 2048;
    private const int Margin = 1;

    // Texts made earlier in the frame of a change still draw from the one before.
    private static GlyphAtlas? _previous;

    private readonly Dictionary<Key, GlyphPicture> _pictures = [];
    private readonly ShelfPacker _packer;

    private GlyphAtlas(int side)
    {
        _packer = new ShelfPacker(side, side);
        Texture = new Texture(side, side) { Name = "glyphs" };

        // Clear white, so that filtering darkens no edges.
        Texture.Pixels.Fill(new Color32(255, 255, 255, 0));
    }

    public readonly record struct Key(FontFace Face, ushort Id, float Size, float Outline, int Phase);

    public static GlyphAtlas Current { get; private set; } = new(FirstSide);

    public Texture Texture { get; }

    /// <summary>An empty picture when there is no room; <see cref="Current"/> is then another atlas.</summary>
    public GlyphPicture Get(in Key key)
    {
        if (_pictures.TryGetValue(key, out GlyphPicture picture))
            return picture;
        if (Draw(key) is { } drawn)
            return _pictures[key] = drawn;

        if (Current == this)
        {
            _previous?.Texture.DestroyNow();
            (_previous, Current) = (this, new GlyphAtlas(LargestSide));
        }
        return default;
    }

    private GlyphPicture? Draw(in Key key)
    {
        SKFont font = key.Face.AtSize(key.Size);
        font.MeasureText([key.Id], out SKRect ink);
        if (ink.IsEmpty)
            return default(GlyphPicture);
        ink.Inflate(key.Outline + Margin, key.Outline + Margin);
        SKRectI box = SKRectI.Ceiling(ink, outwards: true);
        if (!_packer.TryPlace(box.Width + Margin, box.Height + Margin, out int x, out int y))
            return null;

        using var coverage = new SKBitmap(box.Width, box.Height, SKColorType.Alpha8, SKAlphaType.Premul);
        using var canvas = new SKCanvas(coverage);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeWidth = 2 * key.Outline,
        };
        using SKTextBlob? shape = SKTextBlob.Create(BitConverter.GetBytes(key.Id), SKTextEncoding.GlyphId, font);
        canvas.Clear();
        canvas.Translate((float)key.Phase / Phases - box.Left, -box.Top);
        canvas.DrawText(shape, 0, 0, paint);
        paint.IsStroke = true;
        if (key.Outline > 0)
            canvas.DrawText(shape, 0, 0, paint);
        Copy(coverage, x, y);

        float side = Texture.Width;
        return new GlyphPicture(
            new Rect(box.Left, -box.Bottom, box.Width, box.Height),
            new Rect(x / side, y / side, box.Width / side, box.Height / side)
        );
    }

    private void Copy(SKBitmap coverage, int x, int y)
    {
        ReadOnlySpan<byte> source = coverage.GetPixelSpan();
        var (width, height, stride) = (coverage.Width, coverage.Height, coverage.RowBytes);
        for (int row = 0; row < height; row++)
        {
            Span<Color32> target = Texture.Pixels.Slice((y + height - 1 - row) * Texture.Width + x, width);
            for (int column = 0; column < width; column++)
                target[column] = new Color32(255, 255, 255, source[row * stride + column]);
        }
        Texture.MarkChanged(y, height);
    }
}
