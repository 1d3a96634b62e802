using Engine.Config.ExcelTranslator;
using Lanes.Base;

namespace Lanes.Builder;

/// <summary>One sheet of the content folder.</summary>
/// <param name="Name">Its path below "sheets" without the extension, such as "ServerJson/HeroTalent".</param>
public sealed record SheetSource(string Name, TranslatorTable Table)
{
    /// <summary>Reads and checks every sheet, so that a mistake stops a step before it has written anything.</summary>
    public static List<SheetSource> ReadAll(string contentFolder)
    {
        string folder = Path.Combine(contentFolder, "sheets");
        // Some file systems ignore case, and the packed sheets are unpacked onto the player's.
        Dictionary<string, string> fileOfSheet = new(StringComparer.OrdinalIgnoreCase);
        List<SheetSource> sheets = [];
        foreach (string file in ContentFiles.Under(folder, file => Path.GetExtension(file) == ".csv"))
        {
            TranslatorTable table = CsvSheet.ReadFile(file);
            if (!fileOfSheet.TryAdd(table.sheetName, file))
                throw new ContentException(file, $"{fileOfSheet[table.sheetName]} has the same name");

            string name = Path.ChangeExtension(Path.GetRelativePath(folder, file), null);
            sheets.Add(new SheetSource(FileUtil.WithForwardSlashes(name), table));
        }
        return sheets;
    }
}
