/*
 * Places the letters of a finished TextLayout inside a rectangle and adds a textured quad to a
 * mesh for each visible one. Paint picks the lines and rounds each line's start to a whole pixel,
 * then PaintLetter fetches the glyph's picture from the atlas and converts its box from pixels
 * back to UI units. Text paints the letters first, then calls Paint again on the same painter for
 * shadow and outline, so they share positions.
 */
namespace Lanes.Runtime.UI;

/// <summary>Turns laid-out text into quads that sit on whole pixels.</summary>
internal readonly record struct TextPainter(
    TextLayout Layout,
    Rect Area,
    Alignment Alignment,
    float PixelsPerUnit,
    GlyphAtlas Atlas,
    bool Truncate = false
)
{
    // Larger letters are stretched from this size.
    private const float LargestGlyph = 200;
    private const float WidestPhasedGlyph = 20;

    /// <summary>One quad a letter, its corners clockwise from the top left.</summary>
    /// <param name="tagColors">Whether colour tags apply; they never change the alpha upwards.</param>
    public void Paint(UIMesh mesh, Color color, bool tagColors = true, float outline = 0, Vector2 offset = default)
    {
        ReadOnlySpan<TextLayout.Line> lines = Layout.Lines;
        // One line stays even when it is too tall, so the last line can be read below.
        while (Truncate && lines.Length > 1 && lines[^1].Bottom > Area.Height + TextLayout.Slack)
            lines = lines[..^1];

        // The layout counts y downwards, the area upwards. With a height of 100, lines ending at
        // 40 and a share of 0.5, the text starts 30 below the top edge.
        float top = Area.YMax - (Area.Height - lines[^1].Bottom) * Alignment.Shares.Y;
        foreach (TextLayout.Line line in lines)
        {
            var start = new Vector2(Area.X + (Area.Width - line.Width) * Alignment.Shares.X, top - line.Baseline);
            // Rounded apart from the start, the offset shifts every line by the same whole pixels.
            Vector2 pen = Vector2.Round(start * PixelsPerUnit) + Vector2.Round(offset * PixelsPerUnit);
            foreach (ref readonly TextLayout.Letter letter in Layout.Letters[line.First..line.End])
            {
                Color ink =
                    tagColors && letter.Character.Look.Color is { } tagged
                        ? tagged.WithAlpha(tagged.A * color.A)
                        : color;
                if (letter.Character.Code > ' ')
                    PaintLetter(mesh, letter, pen with { X = pen.X + letter.X * PixelsPerUnit }, ink, outline);
            }
        }
    }

    private void PaintLetter(UIMesh mesh, in TextLayout.Letter letter, Vector2 pen, Color32 color, float outline)
    {
        float pixels = letter.Character.Look.Size * PixelsPerUnit;
        // At 400 pixels the stretch is 2: the atlas is asked for 200 and half the outline, and the
        // box is doubled below.
        float stretch = Math.Max(1, pixels / LargestGlyph);
        int phases =
            letter.Glyph.Advance < 1 && letter.Glyph.Advance * pixels < WidestPhasedGlyph ? GlyphAtlas.Phases : 1;
        // Rounding comes before the split, so a fraction close to 1 carries into the next pixel.
        // If there were 4 phases, 10.3 would give pixel 10, phase 1, and 10.9 pixel 11, phase 0.
        float steps = MathF.Round(pen.X * phases);
        pen.X = MathF.Floor(steps / phases);

        var key = new GlyphAtlas.Key(
            letter.Glyph.Face,
            letter.Glyph.Id,
            Quarters(pixels / stretch),
            Quarters(outline * PixelsPerUnit / stretch),
            (int)(steps - pen.X * phases)
        );
        (Rect box, Rect uv) = Atlas.Get(key);
        if (box.IsEmpty)
            return;
        Vector2 min = (pen + box.Min * stretch) / PixelsPerUnit;
        Vector2 max = (pen + box.Max * stretch) / PixelsPerUnit;
        mesh.AddQuad(
            new UIVertex(new Vector2(min.X, max.Y), new Vector2(uv.X, uv.YMax), color),
            new UIVertex(max, uv.Max, color),
            new UIVertex(new Vector2(max.X, min.Y), new Vector2(uv.XMax, uv.Y), color),
            new UIVertex(min, uv.Min, color)
        );
    }

    // Nearly equal sizes share their pictures.
    private static float Quarters(float pixels) => MathF.Round(pixels * 4) / 4;
}
