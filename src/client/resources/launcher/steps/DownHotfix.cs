using Engine;
using Lanes.Client;

namespace Game.Launcher;

/// <summary>Fetches the server's file list, and makes it the local one when all that it lists has arrived.</summary>
public sealed class DownHotfix : LauncherNodeBase
{
    /// <summary>Where the bar stands while versions are compared.</summary>
    internal const float ShownProgress = 0.3f;

    public override int Type => (int)eLauncherNodeType.DownHotfix;

    public override void Begin()
    {
        base.Begin();
        if (!VersionData.IsServerListNeeded)
        {
            Comp();
            return;
        }

        if (UpdateChannel.Refusal(UpdateChannel.FileServer, VerDataManager.CdnUrl) is { } refusal)
        {
            GameEngine.Instance.StopStartup(refusal);
            return;
        }

        // No progress is shown, but the bytes are watched: a dead server must end in a question, not in silence.
        // A list that passes its limit is left out, which makes it one that names no file.
        DownloadManager downloads = DownloadManager.Instance;
        downloads.SetAttriData(bNeedBytesProgress: true, bNeedObProgress: true, limitBytes: 0);
        downloads.SetCallBack(Comp, null, null);
        downloads.SetFailCallBack(Reconnect, Failed);
        var list = new DownloadBaseData(AppConst.HotfixFileName, "", 0) { maxBytes = UpdateLimits.FileListBytes };
        downloads.Execute([list], eDownloadType.hotfixFile, 1);

        WaitFor(eLauncherNodeType.DownDiffFile, CompDiff);
        if (!IsComplete(eLauncherNodeType.Uncompress))
            WaitFor(eLauncherNodeType.Uncompress, CompUncompress);
    }

    public void CompUncompress()
    {
        if (State != eLauncherNodeState.Comp)
            LaunchCommands.ShowVersionCheck(ShownProgress, eLauncherNodeType.DownHotfix);
    }

    public void CompDiff()
    {
        // The package turned out to be new enough, so nobody waits for the list any more.
        if (State != eLauncherNodeState.Comp)
            DownloadManager.Instance.Cancel();
        if (Launcher.Find<ContrastHotfix>() is not { HasCompared: true } || !File.Exists(FileLists.ServerPath))
            return;

        // A kept-out update leaves the list of the files in use.
        if (Launcher.Find<DownDiffFile>() is { Rejection: not null })
            return;

        try
        {
            File.Move(FileLists.ServerPath, FileLists.LocalPath, overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogError("The file list could not be replaced: {0}", error.Message);
        }
    }

    public void Reconnect(Action retry) => LaunchCommands.AwaitNetwork(showSpinner: true, retry);

    public void Failed(Action retry) => LaunchCommands.Ask(LaunchBoxKind.DownloadFailed, retry);
}
