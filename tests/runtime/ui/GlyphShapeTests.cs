/*
 * Draws the same glyph twice, once through a text blob and once through GlyphShape.Draw, and
 * compares the coverage byte by byte. The helper Draw sets up an equal bitmap, paint and position
 * for both ways, so only the drawing call differs. A second part measures that GlyphShape.Draw
 * allocates no managed memory, after the comparisons have already run it.
 */
using Lanes.Runtime.UI;
using SkiaSharp;

namespace Lanes.Runtime.Tests;

/// <summary>A glyph drawn into the atlas by the text library's own calls, as a text blob of that glyph draws it.</summary>
public class GlyphShapeTests
{
    [Fact]
    public void AGlyphDrawnWithoutABlobObjectHasTheBlobsPixelsAndAllocatesNothing()
    {
        using var font = new SKFont(SKTypeface.Default)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.Slight,
            LinearMetrics = true,
            Subpixel = true,
        };
        foreach (float size in (float[])[9.3f, 22.7f, 40f])
        foreach (float outline in (float[])[0, 1.5f])
        foreach (char character in "Ag%")
        {
            font.Size = size;
            ushort id = font.GetGlyph(character);
            byte[] expected = Draw(font, id, outline, asBlob: true);
            // Two empty bitmaps would be equal as well, so the glyph must have left some coverage.
            Assert.Contains(expected, coverage => coverage > 0);
            Assert.Equal(expected, Draw(font, id, outline, asBlob: false));
        }

        using var bitmap = new SKBitmap(8, 8, SKColorType.Alpha8, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint();
        Allocations.StartFromNothing();
        // Bitmap, canvas and paint are made before this reading, so the difference holds the draw
        // alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        GlyphShape.Draw(canvas, font, font.GetGlyph('A'), paint, twice: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static byte[] Draw(SKFont font, ushort id, float outline, bool asBlob)
    {
        using var bitmap = new SKBitmap(96, 96, SKColorType.Alpha8, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear();
        using var paint = new SKPaint
        {
            IsAntialias = true,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeWidth = 2 * outline,
        };
        // The third of a pixel makes a difference in subpixel placement show.
        canvas.Translate(10 + 1 / 3f, 60);
        if (asBlob)
        {
            using SKTextBlob? shape = SKTextBlob.Create(BitConverter.GetBytes(id), SKTextEncoding.GlyphId, font);
            canvas.DrawText(shape, 0, 0, paint);
            // The fill is drawn first, and the same paint then strokes the outline over it.
            paint.IsStroke = true;
            if (outline > 0)
                canvas.DrawText(shape, 0, 0, paint);
        }
        else
            GlyphShape.Draw(canvas, font, id, paint, twice: outline > 0);
        // The pixels are copied out because the bitmap is disposed on return.
        return bitmap.GetPixelSpan().ToArray();
    }
}
