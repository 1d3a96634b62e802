/*
 * Writes a one-cell sheet as JSON and as a Lua table, has each language read it, and compares what
 * arrives. SheetOf puts the same text in all four places, and ThroughJson and ThroughLua return it
 * as read, after checking that it is still one row or cell. The tests feed them fixed texts,
 * escapes of either language, and random ones.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Engine.Config.ExcelTranslator;
using ValueType = Engine.Config.ExcelTranslator.ValueType;

namespace Lanes.Client.Tests;

/// <summary>Gives the text views to a real JSON parser and a real Lua, with one text as sheet name, column, id and cell.</summary>
public sealed class SheetViewTests
{
    [Theory]
    [InlineData("say \"hi\"\r\n\t\0 中文")]
    [InlineData("\"}} error('ran') --")]
    [InlineData("x = error('ran'), y")]
    [InlineData("end")]
    [InlineData(@"C:\my\user\x1\999\ud800\")]
    public void TextThatIsNoEscapeArrivesAsItWasWritten(string text) =>
        Assert.Equal((text, text), (ThroughJson(text), ThroughLua(text)));

    /// <summary>
    /// An escape is decoded only by the view whose language knows it. In the last case Lua reads
    /// decimal 65, hexadecimal 42 and code point 43 as ABC, while JSON hands over the backslashes
    /// as they stand.
    /// </summary>
    [Theory]
    [InlineData(@"a\nb\\n\""", "a\nb\\n\"", "a\nb\\n\"")]
    [InlineData(@"\u4e2d\/", "中/", @"\u4e2d\/")]
    [InlineData(@"\65\x42\u{43}\'", @"\65\x42\u{43}\'", "ABC'")]
    public void EachViewPassesTheEscapesOfItsOwnLanguage(string text, string json, string lua) =>
        Assert.Equal((json, lua), (ThroughJson(text), ThroughLua(text)));

    /// <summary>
    /// The alphabet is heavy with backslashes, quotes, brackets and the letters and digits that
    /// escapes are made of, so short texts often hold half an escape. The helpers do the asserting.
    /// </summary>
    [Fact]
    public void NoTextBreaksEitherView() =>
        Gen.String[Gen.Char["\\\\\\\"\n\r nuxzd80259{}]=-"], 0, 12]
            .Sample(
                text =>
                {
                    ThroughJson(text);
                    ThroughLua(text);
                },
                iter: 2000,
                threads: 1
            );

    private static TranslatorTable SheetOf(string text) =>
        new(
            text,
            [new(text, ValueType.String)],
            [
                [text],
            ]
        );

    private static string ThroughJson(string text)
    {
        using var json = JsonDocument.Parse(SheetOf(text).ToJson());
        JsonProperty row = Assert.Single(json.RootElement.EnumerateObject());
        JsonProperty cell = Assert.Single(row.Value.EnumerateObject());
        Assert.Equal((row.Name, row.Name), (cell.Name, cell.Value.GetString()));
        return row.Name;
    }

    private static string ThroughLua(string text)
    {
        // The table's text runs inside a function of its own, and next takes out its first row and
        // that row's first cell.
        string script = $"""
            local id, row = next((function() {SheetOf(text).ToLuaTable()} end)())
            local column, cell = next(row)
            assert(cell == id and next(row, column) == nil)
            return cell
            """;
        using var lua = new KeraLua.Lua { Encoding = Encoding.UTF8 };
        // DoString gives true on failure, and the top of the stack is then the error message;
        // otherwise it is the returned cell.
        bool failed = lua.DoString(script);
        Assert.False(failed, lua.ToString(-1, callMetamethod: false));
        return lua.ToString(-1);
    }
}
