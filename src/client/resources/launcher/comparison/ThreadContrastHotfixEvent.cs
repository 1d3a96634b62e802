using Game.Launcher;
using Lanes.Base;
using Lanes.Client;

namespace Engine.ThreadModule;

/// <summary>Parses the local and the server's file list as each becomes available, then lists what differs.</summary>
public sealed class ThreadContrastHotfixEvent : BaseThreadEvent
{
    private readonly ThreadContrastHotfixEventMediator mediator = ThreadContrastHotfixEventMediator.Instance;
    private FileList? localData;
    private FileList? svrData;
    private bool isComp;

    /// <summary>
    /// The server's entries that the local list gives otherwise: the files that the update brings. The whole check field
    /// is compared as the publisher wrote it, so a digest or a size written otherwise is a change too.
    /// </summary>
    public static List<DownloadBaseData> Changed(FileList local, FileList server) =>
        [.. server.Compared.Values.Where(entry => entry.md5 != local.Compared.GetValueOrDefault(entry.file)?.md5)];

    /// <summary>
    /// The local list's names that the server's does not give: the files that the update drops. A list that names no
    /// file, such as one that could not be read, drops none. A file that no list names, such as the player's, is no
    /// release's to drop.
    /// </summary>
    public static List<string> Dropped(FileList local, FileList server) =>
        server.All.Count == 0 ? [] : [.. local.All.Keys.Where(name => !server.All.ContainsKey(name))];

    /// <summary>Of the files that the update brings, those still to be fetched.</summary>
    /// <param name="dicLastDown">What an interrupted update fetched and staged.</param>
    public static List<DownloadBaseData> Contrast(
        FileList local,
        FileList server,
        Dictionary<string, string>? dicLastDown
    ) => [.. Changed(local, server).Where(entry => entry.md5 != Fetched(entry, dicLastDown))];

    // A recorded file counts while its staged copy is there. A record written before files were staged names files
    // that were moved into place at once: those count while they still match.
    private static string? Fetched(DownloadBaseData entry, Dictionary<string, string>? dicLastDown)
    {
        if (dicLastDown?.GetValueOrDefault(entry.file) is not { } check)
            return null;
        if (File.Exists(StagingFolder.PathOf(entry.file)))
            return check;
        return
            PathGuard.TryResolve(AppConst.HotfixDir, entry.file, out string? placed)
            && CheckField.IsMatchedAt(check, placed)
            ? check
            : null;
    }

    public override void OnUpdate()
    {
        if (isComp)
            return;

        if (mediator.CanLocal)
            localData ??= Parse(FileLists.LocalPath);
        if (localData is not null && mediator.OnlyParseLocal)
        {
            isComp = true;
            mediator.SetParseSurp(localData.Surplus, localData.All);
            return;
        }

        if (mediator.CanSvr)
            svrData ??= Parse(FileLists.ServerPath);
        if (localData is null || svrData is null || !mediator.CanLastDown)
            return;

        isComp = true;
        mediator.ListGivesItsVersion = svrData.Release is not null;
        // A signed list is signed still however old it is, so one whose version names no release could be any.
        if (svrData.UnnamedRelease is { } unnamed)
        {
            mediator.UnnamedListVersion = unnamed;
            NotCompared(localData);
            return;
        }
        if (svrData.Release is { } listed && listed < new ListRelease(mediator.PublishedVersion))
        {
            mediator.UnpublishedListVersion = listed;
            NotCompared(localData);
            return;
        }
        // A list that its publisher signed long ago is signed still: only its version tells that it would roll back.
        // The installed list is signed as well, and outlives a record of the highest release that was damaged or taken
        // away: the higher of the two holds.
        ListRelease installed = ListRelease.Max(
            new ListRelease(mediator.InstalledVersion),
            localData.Release ?? new ListRelease(0)
        );
        if (svrData.Release is { } older && older < installed)
        {
            mediator.InstalledRelease = installed;
            mediator.RolledBackListVersion = older;
            NotCompared(localData);
            return;
        }
        List<DownloadBaseData> changed = Changed(localData, svrData);
        List<DownloadBaseData> differing =
        [
            .. changed.Where(entry => entry.md5 != Fetched(entry, mediator.DicLastDown)),
        ];
        mediator.Changed = changed;
        mediator.Dropped = Dropped(localData, svrData);
        mediator.SetParseSurp(svrData.Surplus, svrData.All);
        mediator.SetParseData(differing.Sum(entry => entry.bytes), differing);
    }

    // A file server's cache may give the last release's list for a while after the version service names the next one.
    // Such a list is not compared, so that nothing of it is placed under the newer number: the local tables stand. So
    // it is with a list older than what the player has installed.
    private void NotCompared(FileList local)
    {
        mediator.Changed = [];
        mediator.Dropped = [];
        mediator.SetParseSurp(local.Surplus, local.All);
        mediator.SetParseData(0, []);
    }

    /// <summary>A list that cannot be read, or that its signature does not prove, counts as empty.</summary>
    public FileList Parse(string path)
    {
        string text = "";
        try
        {
            text = FileLists.ReadText(path) ?? throw new FileNotFoundException(path);
        }
        catch (UnsignedListException refused)
        {
            ThreadEventMediatorManager.Instance.AddErrorLog(refused.Message);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            ThreadEventMediatorManager.Instance.AddErrorLog($"解析fotfix文件：{path}");
        }

        var list = new FileList(
            text,
            entry => entry.packageIndex <= mediator.CurResPackageIndex || mediator.SandBoxRes.Contains(entry.file)
        );
        if (list.DoubledName is { } doubled)
        {
            ThreadEventMediatorManager.Instance.AddErrorLog(
                $"The file list {path} names {doubled} twice, with different entries, and is taken for one that names no file."
            );
        }
        ThreadEventMediatorManager.Instance.WriteLogFile($"加载版本文件：file={path}, 数量：{list.Compared.Count}");
        return list;
    }
}
