using Engine.Config.ExcelTranslator;

namespace Lanes.Builder;

/// <summary>The build step that writes each sheet's row class. The classes are committed: the client compiles against them.</summary>
public static class RowClasses
{
    public const string Folder = "src/client/config/rows";

    /// <summary>Leaves current files untouched, so that they cause no rebuild.</summary>
    public static void Write(string contentFolder, string outputFolder)
    {
        List<TranslatorTable> stale = FindStale(contentFolder, outputFolder);
        Directory.CreateDirectory(outputFolder);
        foreach (TranslatorTable table in stale)
            File.WriteAllText(FileOf(table, outputFolder), table.ToDataEntryClass());
    }

    /// <summary>The sheets whose row class is missing or differs from their header.</summary>
    public static List<TranslatorTable> FindStale(string contentFolder, string outputFolder) =>
        [
            .. SheetSource
                .ReadAll(contentFolder)
                .Select(sheet => sheet.Table)
                .Where(table => !IsCurrent(table, outputFolder)),
        ];

    private static bool IsCurrent(TranslatorTable table, string folder)
    {
        string file = FileOf(table, folder);
        return File.Exists(file) && File.ReadAllText(file) == table.ToDataEntryClass();
    }

    private static string FileOf(TranslatorTable table, string folder) =>
        Path.Combine(folder, table.RowClassName + ".cs");
}
