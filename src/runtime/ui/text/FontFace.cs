using SkiaSharp;

namespace Lanes.Runtime.UI;

[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = Bold | Italic,
}

/// <summary>One character's shape in a face. The advance is in ems, so a layout is the same at every window size.</summary>
internal readonly record struct Glyph(FontFace Face, ushort Id, float Advance);

/// <summary>A system typeface in one style, made bolder or slanted here when the system has no such cut.</summary>
internal sealed class FontFace
{
    private const float MeasuringSize = 256;
    private const float Slant = -0.22f;

    private static readonly Dictionary<(string Family, FontStyle Style), FontFace> Faces = [];

    private readonly SKFont _font;

    private FontFace(SKTypeface typeface, FontStyle style) =>
        _font = new SKFont(typeface)
        {
            Embolden = style.HasFlag(FontStyle.Bold) && !typeface.IsBold,
            SkewX = style.HasFlag(FontStyle.Italic) && !typeface.IsItalic ? Slant : 0,
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.Slight,
            LinearMetrics = true,
            Subpixel = true,
        };

    /// <summary>The installed family of that name, or null: a look-alike that the system offers does not count.</summary>
    public static FontFace? Named(string family, FontStyle style)
    {
        using SKFontStyleSet cuts = SKFontManager.Default.GetFontStyles(family);
        return cuts.Count == 0 ? null : Of(cuts.CreateTypeface(ToSkia(style)), style);
    }

    /// <summary>Whichever installed face has the character, or else the system's default one.</summary>
    public static FontFace Covering(int character, FontStyle style, string language) =>
        Of(
            SKFontManager.Default.MatchCharacter(null, ToSkia(style), [language], character) ?? SKTypeface.Default,
            style
        );

    /// <summary>The character's glyph; its id is 0 when the face lacks it.</summary>
    public Glyph GlyphOf(int character)
    {
        _font.Size = MeasuringSize;
        ushort id = _font.GetGlyph(character);
        return new Glyph(this, id, _font.MeasureText([id]) / MeasuringSize);
    }

    /// <summary>The face at a size in pixels, until the next call.</summary>
    public SKFont AtSize(float pixels)
    {
        _font.Size = pixels;
        return _font;
    }

    private static FontFace Of(SKTypeface typeface, FontStyle style)
    {
        if (!Faces.TryGetValue((typeface.FamilyName, style), out FontFace? face))
            Faces[(typeface.FamilyName, style)] = face = new FontFace(typeface, style);
        return face;
    }

    private static SKFontStyle ToSkia(FontStyle style) =>
        style switch
        {
            FontStyle.Bold => SKFontStyle.Bold,
            FontStyle.Italic => SKFontStyle.Italic,
            FontStyle.BoldItalic => SKFontStyle.BoldItalic,
            _ => SKFontStyle.Normal,
        };
}
