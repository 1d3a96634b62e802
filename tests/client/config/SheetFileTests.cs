using Engine.Config;
using Engine.Config.ExcelTranslator;
using Lanes.Client;
using ValueType = Engine.Config.ExcelTranslator.ValueType;

namespace Lanes.Client.Tests;

/// <summary>Sheet files in the data folder as another tool leaves them: scrambled by us, by it, or not at all.</summary>
public sealed class SheetFileTests
{
    private const string Sheet = "strange_cfg";

    // The last cell is a text of line feeds, the bytes of the filler that descrambling leaves: only a file that was
    // scrambled has that filler, and only there may it be dropped. Cut anywhere, none of the three forms loads, with
    // the filler standing in for its last cells or otherwise.
    private static readonly byte[] endsInLineFeeds = new TranslatorTable(
        Sheet,
        [new("ID", ValueType.String), new("Text", ValueType.String)],
        [
            ["a", new string('\n', 9)],
        ]
    ).ToDataEntryBytes();

    [Theory]
    [InlineData("not scrambled")]
    [InlineData("scrambled by us")]
    [InlineData("scrambled by another tool")]
    public void ASheetEndingInLineFeedsIsReadWholeAndACutOneNever(string how)
    {
        using var client = TestClient.Start(new TestContent().WithMain());
        client.AllowError("is damaged").AllowError("加载文件的字节内容未空");
        byte[] file = how switch
        {
            "not scrambled" => endsInLineFeeds,
            "scrambled by us" => Base.FileUtil.Scramble(endsInLineFeeds),
            _ => StrangersBuild.Scramble(endsInLineFeeds),
        };
        string path = AppConst.HotfixDir + "Configs/" + Sheet + ".byte";

        for (int cut = 1; cut < file.Length; cut++)
        {
            File.WriteAllBytes(path, file[..^cut]);
            Exception? error = Record.Exception(() => ConfigManager.Instance.GetTableCache(Sheet, typeof(Row)));
            Assert.True(error is InvalidDataException or FileNotFoundException, $"cut by {cut}: {error}");
        }
        File.WriteAllBytes(path, file);
        var rows = ConfigManager.Instance.GetTableCache(Sheet, typeof(Row));
        Assert.Equal(new string('\n', 9), rows.GetEntry<Row>("a")?.Text);
        Assert.Contains("\"a\"", ConfigManager.Instance.GetJsonDataTable(Sheet), StringComparison.Ordinal);
    }

    public sealed class Row : DataEntryBase
    {
        public string? Text;
    }
}
