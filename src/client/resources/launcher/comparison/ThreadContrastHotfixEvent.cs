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

    /// <summary>The server's entries that the data folder lacks. A file that only the player has is left alone.</summary>
    /// <param name="dicLastDown">What an interrupted update fetched and staged; it goes before what the local list says.</param>
    public static List<DownloadBaseData> Contrast(
        FileList local,
        FileList server,
        Dictionary<string, string>? dicLastDown
    ) =>
        [
            .. server.Compared.Values.Where(entry =>
                entry.md5 != (Fetched(entry, dicLastDown) ?? local.Compared.GetValueOrDefault(entry.file)?.md5)
            ),
        ];

    // A recorded file counts while its staged copy is there. A record written before files were staged names files
    // that were moved into place at once: those count while they still match.
    private static string? Fetched(DownloadBaseData entry, Dictionary<string, string>? dicLastDown)
    {
        if (dicLastDown?.GetValueOrDefault(entry.file) is not { } check)
            return null;
        if (File.Exists(UpdateCommit.StagedPath(entry.file)))
            return check;
        try
        {
            return
                PathGuard.TryResolve(AppConst.HotfixDir, entry.file, out string? placed)
                && File.Exists(placed)
                && CheckField.Matches(check, placed)
                ? check
                : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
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
        List<DownloadBaseData> differing = Contrast(localData, svrData, mediator.DicLastDown);
        mediator.SetParseSurp(svrData.Surplus, svrData.All);
        mediator.SetParseData(differing.Sum(entry => (long)entry.bytes), differing);
    }

    /// <summary>A list that cannot be read counts as empty.</summary>
    public FileList Parse(string path)
    {
        string text = "";
        try
        {
            text = FileUtil.DecryptToString(File.ReadAllBytes(path));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            ThreadEventMediatorManager.Instance.AddErrorLog($"解析fotfix文件：{path}");
        }

        var list = new FileList(
            text,
            entry => entry.packageIndex <= mediator.CurResPackageIndex || mediator.SandBoxRes.Contains(entry.file)
        );
        ThreadEventMediatorManager.Instance.WriteLogFile($"加载版本文件：file={path}, 数量：{list.Compared.Count}");
        return list;
    }
}
