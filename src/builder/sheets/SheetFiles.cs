using Lanes.Base;

namespace Lanes.Builder;

/// <summary>The build step that turns each sheet source into a scrambled ".byte" file; sub-folders are kept.</summary>
public static class SheetFiles
{
    /// <summary>Each file's path below the package's sheet folder, and its bytes.</summary>
    public static List<(string Path, byte[] Bytes)> Build(string contentFolder) =>
        SheetSource
            .ReadAll(contentFolder)
            .ConvertAll(sheet => (sheet.Name + ".byte", FileUtil.Scramble(sheet.Table.ToDataEntryBytes())));

    public static void Write(string contentFolder, string outputFolder)
    {
        foreach ((string path, byte[] bytes) in Build(contentFolder))
        {
            string file = Path.Combine(outputFolder, path);
            FileUtil.CreateFolderOf(file);
            File.WriteAllBytes(file, bytes);
        }
    }
}
