using System.Text.Json;
using Engine.Config.ExcelTranslator;
using Lanes.Scripting;
using ValueType = Engine.Config.ExcelTranslator.ValueType;

namespace Lanes.Builder.Tests;

// Sheets are downloaded, so their texts are hostile until shown otherwise: Lua and a JSON reader must get back text.
public sealed class SheetViewTests
{
    public static TheoryData<string, string> Texts =>
        new()
        {
            // A text, and what a reader of either view gets: the text itself, or what its valid escape means.
            { "say \"hi\"", "say \"hi\"" },
            { "two\nlines\r\nand\ta\u0001bell", "two\nlines\r\nand\ta\u0001bell" },
            { "ends in \\", "ends in \\" },
            { "\\q is no escape", "\\q is no escape" },
            { "\"}} os.exit() --[[", "\"}} os.exit() --[[" },
            { "]] ..(function() error() end)().. [[", "]] ..(function() error() end)().. [[" },
            { "\u2028弓\uFFFD", "\u2028弓\uFFFD" },
            { "\\n is a line break", "\n is a line break" },
            { "\\\\ and \\\" stay one", "\\ and \" stay one" },
        };

    [Theory]
    [MemberData(nameof(Texts))]
    public void EveryIdNameAndCellStaysTextInBothViews(string text, string read)
    {
        // The same text as the sheet's name, a column's name, a row's id, a cell and a list's element.
        var table = new TranslatorTable(
            text,
            [new(text, ValueType.String), new(text + "s", ValueType.StringArray)],
            [
                [text, $"{text}|{text}"],
            ]
        );
        byte[] sheet = table.ToDataEntryBytes();

        using var lua = new LuaEnv();
        using var rows = (LuaTable)lua.DoString(TranslatorTable.ToLuaLable(sheet))[0]!;
        using LuaTable row = rows.Get<LuaTable>(read)!;
        using LuaTable list = row.Get<LuaTable>(read + "s")!;
        Assert.Equal((read, read, read), (row.Get<string>(read), list.Get<string>(1), list.Get<string>(2)));

        JsonElement json = JsonDocument.Parse(TranslatorTable.ToJson(sheet)).RootElement.GetProperty(read);
        Assert.Equal(read, json.GetProperty(read).GetString());
        Assert.Equal(
            [read, read],
            json.GetProperty(read + "s").EnumerateArray().Select(element => element.GetString())
        );
    }
}
