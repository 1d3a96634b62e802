using System.Text;
using Engine;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

// "res_list": the files that were downloaded, and so go before those of the application package.
public sealed partial class VerDataManager
{
    public HashSet<string> setResList { get; } = [];

    public bool IsSandBoxData(string path) => setResList.Contains(path);

    public HashSet<string> GetSandBoxResList() => setResList;

    /// <summary>Creates the file when there is none.</summary>
    public void ReadSandBoxData()
    {
        string path = AppConst.LocalSandBoxResPath;
        try
        {
            if (LauncherFile.ReadText(path) is { } text)
                setResList.UnionWith(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            else
                // As every kept file is made: a link that leads nowhere stands in its place, and is replaced rather
                // than written through to make a file wherever it leads.
                WriteWhole([]);
            Debuger.WriteToLogFile($"读取沙盒文件完成:{setResList.Count}");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogError("读取沙盒文件报错：{0}", error);
        }
    }

    /// <summary>
    /// Whether the bytes are a list of downloads as the game writes one: text, a name a line, each a file below the
    /// downloaded game files. An empty list is one.
    /// </summary>
    internal static bool IsDownloadList(byte[] bytes)
    {
        string text;
        try
        {
            text = Strict.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .All(name => !name.Any(char.IsControl) && PathGuard.TryResolve(AppConst.HotfixDir, name, out _));
    }

    private static readonly UTF8Encoding Strict = new(
        encoderShouldEmitUTF8Identifier: false,
        throwOnInvalidBytes: true
    );

    public void AddSandBoxData(string path) => AddSandBoxData([path]);

    public void AddSandBoxData(List<string> paths)
    {
        try
        {
            AddDownloaded(paths);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogError("写入沙盒文件报错：[{0}],\r\n{1}", string.Join(",", paths), error);
        }
    }

    /// <summary>
    /// The one writer of the list besides its removals: written whole, so that a kill cannot leave half a line in it,
    /// and only when it gains a name. A failure is thrown, for the commit to stop on.
    /// </summary>
    internal void AddDownloaded(IEnumerable<string> paths) => PlaceDownloaded(DraftDownloaded(paths, []));

    /// <summary>
    /// The list with the names added, written aside and flushed while the caller goes on: nothing of it counts until
    /// <see cref="PlaceDownloaded"/>, or is taken away by <see cref="KeptFile.Discard"/>.
    /// </summary>
    /// <param name="dropped">Names that leave it, as the files that an update drops.</param>
    internal DownloadedDraft DraftDownloaded(IEnumerable<string> paths, IReadOnlyCollection<string> dropped)
    {
        string path = AppConst.LocalSandBoxResPath;
        List<string> listed = LauncherFile.ReadText(path) is { } text
            ? [.. text.Split('\n', StringSplitOptions.RemoveEmptyEntries)]
            : [];
        HashSet<string> leaving = [.. dropped];
        int before = listed.Count;
        if (leaving.Count > 0)
            listed.RemoveAll(leaving.Contains);
        bool lost = listed.Count < before;
        HashSet<string> known = [.. listed];
        before = listed.Count;
        listed.AddRange(paths.Where(name => !string.IsNullOrEmpty(name) && known.Add(name)));
        byte[]? whole = lost || listed.Count > before || !File.Exists(path) ? Whole(listed) : null;
        if (whole is not null)
            FileUtil.CreateFolderOf(path);
        return new(KeptFile.PrepareAside(path, () => whole), listed, leaving);
    }

    internal void PlaceDownloaded(DownloadedDraft drafted)
    {
        using (KeptFile.Draft? draft = drafted.Drafting.GetAwaiter().GetResult())
            draft?.Place();
        setResList.ExceptWith(drafted.Leaving);
        setResList.UnionWith(drafted.Listed);
    }

    /// <summary>The list's draft, being written, the names that it holds and those that leave it.</summary>
    internal sealed record DownloadedDraft(
        Task<KeptFile.Draft?> Drafting,
        List<string> Listed,
        HashSet<string> Leaving
    );

    /// <summary>Lets the application package's own copies count again.</summary>
    internal void DropDownloadsOfShippedFiles()
    {
        string[] shadowing = [.. setResList.Where(name => File.Exists(AppConst.StreamingResDir + name))];
        if (shadowing.Length == 0)
            return;

        // The files first: while the list still names them, a killed run can be made up for.
        foreach (string name in shadowing)
        {
            if (PathGuard.TryResolve(AppConst.HotfixDir, name, out string? path) && File.Exists(path))
                File.Delete(path);
        }
        WriteWhole(setResList.Except(shadowing));
        setResList.ExceptWith(shadowing);
    }

    private static void WriteWhole(IEnumerable<string> names) =>
        FileLists.Replace(AppConst.LocalSandBoxResPath, Whole(names));

    private static byte[] Whole(IEnumerable<string> names) =>
        Encoding.UTF8.GetBytes(string.Concat(names.Select(name => name + "\n")));
}
