namespace Lanes.Runtime.UI;

/// <summary>
/// A choice of system fonts. A character comes from the first installed family that has it, or else from any font
/// of the system that does.
/// </summary>
public sealed class Font : Asset
{
    private readonly Dictionary<(int Character, FontStyle Style), Glyph> _glyphs = [];
    private readonly Dictionary<FontStyle, FontFace[]> _faces = [];

    public static Font Default { get; } =
        new() { Name = "Default", Families = ["Liberation Sans", "Arial", "Helvetica", "DejaVu Sans"] };

    public string[] Families { get; init; } = [];

    /// <summary>Added to the style of every text.</summary>
    public FontStyle Style { get; init; }

    /// <summary>Guides the search among the system's fonts, where Chinese and Japanese draw one character differently.</summary>
    public string Language { get; init; } = "zh";

    internal Glyph GlyphOf(int character, FontStyle style)
    {
        if (!_glyphs.TryGetValue((character, style), out Glyph glyph))
            _glyphs[(character, style)] = glyph = Search(character, style | Style);
        return glyph;
    }

    private Glyph Search(int character, FontStyle style)
    {
        if (!_faces.TryGetValue(style, out FontFace[]? faces))
            _faces[style] = faces = [.. Families.Select(family => FontFace.Named(family, style)).OfType<FontFace>()];
        foreach (FontFace face in faces)
        {
            if (face.GlyphOf(character) is { Id: not 0 } glyph)
                return glyph;
        }
        return FontFace.Covering(character, style, Language).GlyphOf(character);
    }
}

public sealed class FontKind() : JsonAssetKind<Font>(".font.json")
{
    // Given as null, the list failed every text drawn in the font, and the language took the process down with the
    // system's search for a face that has a character.
    public override IEnumerable<Asset> Load(AssetSource source)
    {
        Font font = source.Read<Font>();
        if (font.Families is null)
            throw source.Error("families: expected a list of names, not null");
        if (font.Language is null)
            throw source.Error("language: expected a name such as \"zh\", not null");
        return [font];
    }
}
