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

    // One size from the start: an atlas that grew when the first filled made its 16 MB of pixels in whatever frame
    // that was, in the middle of a battle.
    private const int Side = 2048;
    private const int Margin = 1;

    // Texts made earlier in the frame of a change still draw from the one before.
    private static GlyphAtlas? _previous;

    // Room for as many glyphs as the texture holds of a small letter's cell, made with the atlas: a text that grows or
    // shrinks draws a glyph at each size it passes, and the table would otherwise grow, all of it at once, in whatever
    // frame passed its size.
    private const int SmallCell = 16 * 16;

    private readonly Dictionary<Key, GlyphPicture> _pictures;
    private readonly ShelfPacker _packer;

    // A world put back as it was at start-up has its glyphs drawn afresh, into the same pixels: what the last one
    // showed would otherwise fill the atlas of the next, and its successor be made in one of that world's frames.
    static GlyphAtlas() =>
        World.Resetting += () =>
        {
            _previous?.Texture.DestroyNow();
            _previous = null;
            Current.Clear();
        };

    private GlyphAtlas(int side)
    {
        _pictures = new Dictionary<Key, GlyphPicture>(side * side / SmallCell);
        _packer = new ShelfPacker(side, side);
        Texture = new Texture(side, side) { Name = "glyphs" };

        // Clear white, so that filtering darkens no edges.
        Texture.Pixels.Fill(new Color32(255, 255, 255, 0));
    }

    public readonly record struct Key(FontFace Face, ushort Id, float Size, float Outline, int Phase);

    public static GlyphAtlas Current { get; private set; } = new(Side);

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
            (_previous, Current) = (this, new GlyphAtlas(Side));
        }
        return default;
    }

    private void Clear()
    {
        if (_pictures.Count == 0)
            return;
        _pictures.Clear();
        _packer.Clear();
        Texture.Pixels.Fill(new Color32(255, 255, 255, 0));
        Texture.MarkChanged();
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

        SKCanvas canvas = Scratch.CanvasFor(box.Width, box.Height);
        SKPaint paint = Scratch.Paint;
        (paint.IsStroke, paint.StrokeWidth) = (false, 2 * key.Outline);
        canvas.Save();
        canvas.Translate((float)key.Phase / Phases - box.Left, -box.Top);
        GlyphShape.Draw(canvas, font, key.Id, paint, twice: key.Outline > 0);
        canvas.Restore();
        Copy(Scratch.Coverage, box.Width, box.Height, x, y);

        float side = Texture.Width;
        return new GlyphPicture(
            new Rect(box.Left, -box.Bottom, box.Width, box.Height),
            new Rect(x / side, y / side, box.Width / side, box.Height / side)
        );
    }

    private void Copy(SKBitmap coverage, int width, int height, int x, int y)
    {
        ReadOnlySpan<byte> source = coverage.GetPixelSpan();
        int stride = coverage.RowBytes;
        for (int row = 0; row < height; row++)
        {
            Span<Color32> target = Texture.Pixels.Slice((y + height - 1 - row) * Texture.Width + x, width);
            for (int column = 0; column < width; column++)
                target[column] = new Color32(255, 255, 255, source[row * stride + column]);
        }
        Texture.MarkChanged(y, height);
    }

    /// <summary>
    /// What a glyph is drawn with before it is copied into the atlas, kept from one glyph to the next: a text that
    /// shows new letters in a frame then makes only each one's shape, not a picture, a canvas and a paint as well.
    /// </summary>
    private static class Scratch
    {
        private static SKBitmap? _coverage;
        private static SKCanvas? _canvas;

        public static SKPaint Paint { get; } = new() { IsAntialias = true, StrokeJoin = SKStrokeJoin.Round };

        public static SKBitmap Coverage => _coverage!;

        /// <summary>A canvas whose top left corner of that size is clear.</summary>
        public static SKCanvas CanvasFor(int width, int height)
        {
            if (_coverage is null || _coverage.Width < width || _coverage.Height < height)
            {
                int side = Math.Max(Math.Max(width, height), _coverage?.Width ?? 64);
                _canvas?.Dispose();
                _coverage?.Dispose();
                _coverage = new SKBitmap(side, side, SKColorType.Alpha8, SKAlphaType.Premul);
                _canvas = new SKCanvas(_coverage);
            }
            _canvas!.Clear();
            return _canvas;
        }
    }
}
