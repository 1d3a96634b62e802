/*
 * Checks text from markup to pixels: reading tags, breaking lines, colouring and placing the
 * quads, and keeping glyphs in the shared atlas. The plainer tests call LayOut or Markup.Read
 * directly and compare the letters that come out. The others add a Text to the canvas and inspect
 * its mesh, its texture or the frame's draws. Tests of drawn frames and of the atlas must step the
 * world first, while the mesh tests read Text.Mesh straight after setting properties.
 */
using System.Numerics;
using Lanes.Runtime.UI;

namespace Lanes.Runtime.Tests;

public class TextTests : Stage
{
    private static TextLayout LayOut(string text, float width) =>
        new TextLayout().Update(new(text, Font.Default, new(10, FontStyle.Normal), true, width, 1, 0));

    /// <summary>
    /// Works from code points rather than chars, so a letter outside the basic plane comes back as
    /// its surrogate pair.
    /// </summary>
    private static string Spell(ReadOnlySpan<TextLayout.Letter> letters) =>
        string.Concat(letters.ToArray().Select(letter => char.ConvertFromUtf32(letter.Character.Code)));

    // A null language took the process down in the system's search for a face that has the character; a null list of
    // families failed each text drawn in the font.
    [Theory]
    [InlineData("""{ "language": null }""", "language: expected a name such as \"zh\", not null")]
    [InlineData("""{ "families": null }""", "families: expected a list of names, not null")]
    public void AFontFileWithoutItsNamesIsRefused(string text, string problem)
    {
        Assert.Equal(
            $"f.font.json: {problem}",
            Assert
                .Throws<AssetException>(() =>
                    new AssetSource("f.font.json", System.Text.Encoding.UTF8.GetBytes(text)).Load()
                )
                .Message
        );
        // A null inside the list is accepted, unlike a null list: the font still has to yield a
        // bold glyph with a positive advance.
        var unnamed = (Font)new AssetSource("f.font.json", """{ "families": [null] }"""u8.ToArray()).Load()[0];
        Assert.True(unnamed.GlyphOf('中', FontStyle.Bold).Advance > 0);
    }

    /// <summary>
    /// The pieces keep the space or newline that ended each line, so a text ending in a newline has
    /// an empty last line: "0\n\n0\n" gives four. With room for three, "甲乙丙。丁" cannot start a line
    /// with the full stop, so 丙 moves down with it; "あい「うえ" cannot end a line with the opening
    /// bracket. "0000 0" keeps its short last line because the line above has only one word.
    /// </summary>
    [Theory]
    [InlineData("000 000 000", "000 000", "000 000 |000")]
    [InlineData("0000000", "000", "000|000|0")]
    [InlineData("0\n\n0\n", "000", "0\n|\n|0\n|")]
    [InlineData("甲乙丙丁戊己", "甲乙丙", "甲乙丙|丁戊己")]
    // A last line of a letter or two takes the word before it, if the line above has another.
    [InlineData("cast it every 4 s.", "cast it every 4", "cast it every |4 s.")]
    [InlineData("甲乙丙丁戊", "甲乙丙", "甲乙|丙丁戊")]
    [InlineData("0000 0", "0000", "0000 |0")]
    [InlineData("甲乙丙。丁", "甲乙丙", "甲乙|丙。丁")]
    [InlineData("あい「うえ", "あいう", "あい|「うえ")]
    public void LinesBreakWhereTheScriptAllows(string text, string asWideAs, string expected)
    {
        // The width is that of a sample laid out without a limit, so the expected breaks do not
        // depend on the font's measurements.
        TextLayout layout = LayOut(text, LayOut(asWideAs, float.MaxValue).Size.X);
        Assert.Equal(
            expected,
            string.Join('|', layout.Lines.ToArray().Select(line => Spell(layout.Letters[line.First..line.End])))
        );
    }

    /// <summary>
    /// A tag that is unknown, has a bad value or closes nothing stays visible as typed. In
    /// "&lt;i&gt;open&lt;/b&gt;" the opening tag disappears although it is never closed, and the
    /// mismatched closing tag is shown.
    /// </summary>
    [Theory]
    [InlineData("<b>a<color=#f00>b</color></b><size=30>c</size>", "abc")]
    [InlineData("1 < 2 <x> <color=nope>a</color>", "1 < 2 <x> <color=nope>a</color>")]
    [InlineData("<i>open</b>", "open</b>")]
    [InlineData("<color=\"#ff000080\">the longest tag</color>", "the longest tag")]
    public void OnlySoundTagsDisappear(string text, string shown) =>
        Assert.Equal(shown, Spell(LayOut(text, 1000).Letters));

    [Theory]
    [InlineData("/home/a/<size=90><color=red>X<b>")]
    [InlineData("<b>a</b><i>")]
    [InlineData("<</b>>< <<size=9>")]
    [InlineData("ends on <")]
    public void ALiteralShowsItsCharactersInTheTextsOwnLook(string name)
    {
        var look = new LetterStyle(10, FontStyle.Normal);
        List<StyledCharacter> characters = [];
        // The literal sits inside a colour tag, so a tag in the name that took effect would either
        // change the green look or end it early.
        Markup.Read($"<color=#00ff00>in {Text.Literal(name)}</color> after", look, true, characters);

        Assert.Equal($"in {name} after", string.Concat(characters.Select(c => char.ConvertFromUtf32(c.Code))));
        // The 3 counts the letters of "in ", so the green run covers that and the name; " after"
        // must be back in the starting look.
        Assert.All(characters.Take(name.Length + 3), c => Assert.Equal(look with { Color = new(0, 1, 0) }, c.Look));
        Assert.All(characters.Skip(name.Length + 3), c => Assert.Equal(look, c.Look));
    }

    // Each '<' looked for its '>' to the end of the text, and a tag's value was trimmed of all its quotes, so a notice or
    // a sheet's text of a megabyte of them held the frame for minutes. Within a few seconds, a text of that size must be
    // read, and every character shown.
    [Theory]
    [InlineData("<", "<")]
    [InlineData("<size=", "\"")]
    public async Task AMegabyteOfOpenBracketsIsReadAsLetters(string first, string then)
    {
        static string HalfAMegabyteOf(string part) => string.Concat(Enumerable.Repeat(part, (1 << 19) / part.Length));
        // The single '>' at the very end gives every '<' a closing bracket to find, but only a
        // distant one.
        string text = HalfAMegabyteOf(first) + HalfAMegabyteOf(then) + ">";
        List<StyledCharacter> characters = [];

        // Markup.Read is synchronous, so it runs on another thread to let the wait time out. A
        // timeout fails the test but does not stop the read.
        await Task.Run(() => Markup.Read(text, new(10, FontStyle.Normal), true, characters))
            .WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Equal(text, string.Concat(characters.Select(c => char.ConvertFromUtf32(c.Code))));
    }

    [Fact]
    public void ColourTagsFadeWithTheTextAndLeaveItsOutlineAlone()
    {
        var text = Add<Text>(0, 0, 200, 50);
        (text.Content, text.Color, text.OutlineWidth) = ("a<color=#ff0000>b</color>", new Color(0, 0, 1, 0.2f), 2);

        Color32[] quads = [.. text.Mesh.Vertices.ToArray().Chunk(4).Select(quad => quad[0].Color)];
        // Outline quads come first, one for each letter, then the two faces. Each has the text's
        // alpha, 0.2 * 255 = 51, and the tag turns only the face of b red.
        Assert.Equal([new(0, 0, 0, 51), new(0, 0, 0, 51), new(0, 0, 255, 51), new(255, 0, 0, 51)], quads);
    }

    [Fact]
    public void ChineseAndJapaneseFindRealGlyphs() =>
        Assert.All(LayOut("战戰戦ひらカタ", 1000).Letters.ToArray(), letter => Assert.NotEqual(0, letter.Glyph.Id));

    [Theory]
    [InlineData(1334, 750)]
    [InlineData(1921, 1081)]
    public void EveryGlyphPixelLandsOnOneScreenPixel(int width, int height)
    {
        // These sizes give the canvas a scale that is not a whole number, and the text's offsets
        // are fractions too, so nothing lines up with the pixels by chance.
        Screen.Resize(width, height);
        var text = Add<Text>(10.3f, 7.7f, 201, 51);
        (text.Content, text.Alignment) = ("Sharp 文字", Alignment.Center);
        World.Step();

        DrawItem draw = Assert.Single(Draws);
        foreach (Vertex[] quad in draw.Mesh.Vertices.ToArray().Chunk(4))
        {
            Vector2[] pixels =
            [
                .. quad.Select(vertex => Camera.WorldToScreen(Vector3.Transform(vertex.Position, draw.World)).XY),
            ];
            // Corners 1 and 3 are opposite each other, so their difference spans the quad. The
            // texture's width scales both axes, which relies on a square atlas.
            Vector2 texels = (quad[1].Uv - quad[3].Uv) * text.MainTexture.Width;
            // Corner 3 must lie on a whole pixel and the quad must cover as many pixels as texels;
            // together these give each texel a pixel of its own.
            Near(MathF.Round(pixels[3].X), MathF.Round(pixels[3].Y), pixels[3]);
            Near(texels.X, texels.Y, pixels[1] - pixels[3]);
        }
    }

    [Fact]
    public void TextSurvivesAFullAtlas()
    {
        var steady = Add<Text>(0, 0, 200, 50);
        var churn = Add<Text>(0, 100, 900, 100);
        (steady.Content, churn.FontSize) = ("steady", 90);
        World.Step();
        Texture first = steady.MainTexture;

        // Each round shows eight further characters, filling the atlas until churn is given
        // another texture.
        for (int next = 0x4E00; churn.MainTexture == first; next += 8)
        {
            churn.Content = string.Concat(Enumerable.Range(next, 8).Select(code => (char)code));
            World.Step();
            // Six letters of "steady" and eight of churn make 14 quads of 6 indices, 84 in all.
            // The sum spans the draws because the texts may use different textures in the frame
            // that changes atlas.
            Assert.Equal((6 + 8) * 6, Draws.Sum(draw => draw.IndexCount));
        }
        World.Step();
        // A single draw with churn's texture shows that the steady text has moved to the new atlas
        // as well, though its content never changed.
        Assert.Same(churn.MainTexture, Assert.Single(Draws).Texture);
    }

    // The glyphs of one world filled the atlas of the next, which then had to make a new one in a frame of its own.
    [Fact]
    public void AWorldPutBackAsAtStartUpDrawsItsGlyphsAfresh()
    {
        var text = Add<Text>(0, 0, 200, 50);
        text.Content = "steady";
        World.Step();
        Texture atlas = text.MainTexture;
        // Without ink here, the check for an empty atlas after the reset would prove nothing.
        Assert.Contains(atlas.Pixels.ToArray(), pixel => pixel.A > 0);

        // The full name is needed because World alone means the stage's own property here.
        Lanes.Runtime.World.Reset();

        Assert.Same(atlas, GlyphAtlas.Current.Texture);
        Assert.DoesNotContain(atlas.Pixels.ToArray(), pixel => pixel.A > 0);
    }

    // A world put back after the atlas filled: the full one goes, and a text of the next world that shows the same
    // letters has them drawn again into the one that took over, rather than given places whose pixels were cleared.
    [Fact]
    public void AWorldPutBackAfterTheAtlasFilledKeepsOneAtlasAndDrawsItsGlyphsAgain()
    {
        var churn = Add<Text>(0, 100, 900, 100);
        churn.FontSize = 90;
        World.Step();
        Texture first = churn.MainTexture;
        for (int next = 0x4E00; churn.MainTexture == first; next += 8)
        {
            churn.Content = string.Concat(Enumerable.Range(next, 8).Select(code => (char)code));
            World.Step();
        }
        Texture successor = churn.MainTexture;

        Lanes.Runtime.World.Reset();
        Assert.True(first.IsDestroyed);
        // A second stage serves as the next world. Its disposal at the end of the test checks that
        // world's errors as well.
        using var nextWorld = new TextTests();
        var text = nextWorld.Add<Text>(0, 100, 900, 100);
        (text.Content, text.FontSize) = (churn.Content, churn.FontSize);
        nextWorld.World.Step();

        Assert.Same(successor, text.MainTexture);
        Assert.All(text.Mesh.Vertices.ToArray().Chunk(4), quad => Assert.True(InkUnder(quad, successor) > 0));
    }

    /// <summary>
    /// Counts the pixels with any alpha inside the quad's area of the atlas. Minimum and maximum
    /// make the order of the corners irrelevant, and the right and top edges are excluded.
    /// </summary>
    private static int InkUnder(UIVertex[] quad, Texture atlas)
    {
        (int left, int right) = (
            (int)(quad.Min(v => v.Uv.X) * atlas.Width),
            (int)(quad.Max(v => v.Uv.X) * atlas.Width)
        );
        (int bottom, int top) = (
            (int)(quad.Min(v => v.Uv.Y) * atlas.Height),
            (int)(quad.Max(v => v.Uv.Y) * atlas.Height)
        );
        int ink = 0;
        for (int y = bottom; y < top; y++)
        for (int x = left; x < right; x++)
            ink += atlas.GetPixel(x, y).A > 0 ? 1 : 0;
        return ink;
    }

    [Fact]
    public void OverflowingTextIsCutOrShrunk()
    {
        var text = Add<Text>(0, 0, 60, 50);
        (text.Content, text.Overflow) = ("甲乙丙丁戊己庚辛壬癸", Overflow.Truncate);
        // Four vertices a letter: truncating leaves six of the ten letters, and shrinking below
        // must bring back all ten.
        Assert.Equal(6 * 4, text.Mesh.Vertices.Length);

        text.Overflow = Overflow.Shrink;
        Assert.Equal(10 * 4, text.Mesh.Vertices.Length);
        // Half of the box's 50 units is 25, so the lower bound leaves one unit of slack.
        Assert.InRange(BoundsOf(text.Mesh).Y, -26, 0);
    }
}
