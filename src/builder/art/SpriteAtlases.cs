/*
 * Turns the SVG drawings of a content plan into sprite atlases, in two separate stages. While
 * planning, the drawings of each folder and bundle are replaced by one planned atlas file that
 * remembers their paths. When that atlas is built, its drawings are rendered to bitmaps, the
 * bitmaps are packed tallest first onto pages, and each page is copied into a texture and encoded
 * as PNG. Build disposes the bitmaps in its dictionary only after the pages are rendered, since
 * packing and rendering still read them.
 */
using Lanes.Runtime;
using Lanes.Runtime.UI;
using SkiaSharp;

namespace Lanes.Builder;

/// <summary>Draws the SVG files of a folder and packs their sprites onto shared pages.</summary>
internal static class SpriteAtlases
{
    private const string DrawingSuffix = ".svg";

    private const int PageSide = 2048;

    // Each sprite's edge is repeated this far out, so that filtering never reaches a neighbour.
    private const int Margin = 2;

    /// <summary>
    /// X and Y are the corner of the picture itself, already moved inside its margin, so the box
    /// the packer handed out starts Margin pixels earlier on both axes.
    /// </summary>
    private sealed record Page(ShelfPacker Packer, List<(DrawnSprite Sprite, int X, int Y)> Placed);

    /// <summary>Replaces the drawings that share a folder and a bundle with one atlas.</summary>
    public static IEnumerable<PlannedFile> WithAtlasesForDrawings(this IEnumerable<PlannedFile> files)
    {
        var isDrawing = files.ToLookup(file => file.Path.EndsWith(DrawingSuffix, StringComparison.OrdinalIgnoreCase));
        // For the folder "ui/icons/" and the bundle "main" the atlas path is "ui/icons/main_icons"
        // plus the suffix. The bundle is part of the name because a folder whose drawings go to
        // two bundles gets two atlases, which would otherwise share a path.
        var atlases = isDrawing[true]
            .GroupBy(file => (Folder: file.Path[..(file.Path.LastIndexOf('/') + 1)], file.Bundle))
            .Select(group => new PlannedFile(
                $"{group.Key.Folder}{group.Key.Bundle}_{Path.GetFileName(group.Key.Folder.TrimEnd('/'))}{SpriteAtlasKind.Suffix}",
                group.Key.Bundle
            )
            {
                Drawings = [.. group.Select(file => file.Path)],
            });
        return [.. atlases, .. isDrawing[false]];
    }

    /// <summary>The bytes of the atlas file.</summary>
    /// <param name="drawings">Paths below the content folder.</param>
    public static byte[] Build(string content, IEnumerable<string> drawings)
    {
        // One dictionary spans all the drawings of the atlas, so a symbol in one sheet also
        // clashes with a file or symbol of the same name in another.
        Dictionary<string, DrawnSprite> sprites = [];
        try
        {
            foreach (string path in drawings)
            {
                foreach (DrawnSprite sprite in Draw(content, path))
                {
                    if (!sprites.TryAdd(sprite.Name, sprite))
                        throw new ContentException(path, $"its folder already has a sprite named \"{sprite.Name}\"");
                }
            }
            return SpriteAtlasKind.Write([.. Pack(sprites.Values).Select(Render)]);
        }
        finally
        {
            foreach (DrawnSprite sprite in sprites.Values)
                sprite.Picture.Dispose();
        }
    }

    private static List<DrawnSprite> Draw(string content, string path)
    {
        try
        {
            return VectorArt.Draw(
                Path.GetFileNameWithoutExtension(path),
                File.ReadAllText(Path.Combine(content, path))
            );
        }
        catch (FormatException error)
        {
            throw new ContentException(path, error.Message);
        }
    }

    private static List<Page> Pack(IEnumerable<DrawnSprite> sprites)
    {
        List<Page> pages = [];
        // The name breaks ties between equal heights, and names are unique here, so the layout
        // does not depend on the order in which the drawings were listed.
        foreach (
            DrawnSprite sprite in sprites
                .OrderByDescending(s => s.Picture.Height)
                .ThenBy(s => s.Name, StringComparer.Ordinal)
        )
        {
            var (width, height) = (sprite.Picture.Width + 2 * Margin, sprite.Picture.Height + 2 * Margin);
            // Each sprite tries the pages from the oldest on, and a new page is added only when
            // all of them have refused it. The limit grows for a large sprite, so one 3000 pixels
            // wide gets a page of 3004; with a fixed limit no page could take it and this loop
            // would not end.
            for (int number = 0; ; number++)
            {
                if (number == pages.Count)
                    pages.Add(new Page(new ShelfPacker(Math.Max(PageSide, width), Math.Max(PageSide, height)), []));
                if (!pages[number].Packer.TryPlace(width, height, out int x, out int y))
                    continue;
                pages[number].Placed.Add((sprite, x + Margin, y + Margin));
                break;
            }
        }
        return pages;
    }

    private static AtlasPage Render(Page page)
    {
        // X already lies past the left margin, so adding the width and one more margin gives the
        // right edge of the box. The texture is cut to the furthest such edge instead of taking
        // the full page.
        var texture = new Texture(
            page.Placed.Max(place => place.X + place.Sprite.Picture.Width + Margin),
            page.Packer.UsedHeight
        );
        List<AtlasSprite> entries = [];
        foreach (var (sprite, x, y) in page.Placed)
        {
            var (width, height, border) = (sprite.Picture.Width, sprite.Picture.Height, sprite.Border);
            Color32[] pixels = StraightAlpha(sprite.Picture);
            Span<Color32> target = texture.Pixels;
            // Picture row 0 is the top, and the copy turns the rows over. With y = 2 and height =
            // 10, picture row 9 goes to texture row 2 and row 0 to 11, while the margin rows -2
            // and 11 go to 13 and 0.
            for (int row = -Margin; row < height + Margin; row++)
            for (int column = -Margin; column < width + Margin; column++)
                target[(y + height - 1 - row) * texture.Width + x + column] = Bled(pixels, width, height, column, row);
            entries.Add(
                new AtlasSprite(
                    sprite.Name,
                    x,
                    y,
                    width,
                    height,
                    [border.X, border.Y, border.Z, border.W],
                    sprite.Density * Canvas.SpritePixelsPerUnit
                )
            );
        }
        return new AtlasPage(texture.EncodePng(), [.. entries]);
    }

    /// <summary>
    /// SKBitmap.Pixels gives colours with the premultiplied alpha divided out again, so soft edges
    /// keep their full colour.
    /// </summary>
    private static Color32[] StraightAlpha(SKBitmap picture) =>
        Array.ConvertAll(picture.Pixels, pixel => new Color32(pixel.Red, pixel.Green, pixel.Blue, pixel.Alpha));

    // A clear pixel takes the colour of its most solid neighbour, or filtering would give every shape a dark rim.
    private static Color32 Bled(Color32[] pixels, int width, int height, int column, int row)
    {
        Color32 solidest = At(column, row);
        if (solidest.A > 0)
            return solidest;
        // Only a strictly higher alpha replaces the candidate, so the first of equals wins, and a
        // pixel with nothing solid around it stays as it is. The alpha goes back to 0 afterwards,
        // so the shape itself does not grow.
        for (int down = -1; down <= 1; down++)
        for (int across = -1; across <= 1; across++)
        {
            if (At(column + across, row + down) is var neighbour && neighbour.A > solidest.A)
                solidest = neighbour;
        }
        return solidest with { A = 0 };

        // Clamping makes positions in the margin read the nearest edge pixel: column -2 reads
        // column 0, and with a width of 10 column 11 reads column 9.
        Color32 At(int x, int y) => pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];
    }
}
