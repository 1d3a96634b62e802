using Engine;
using Lanes.Client;

namespace Game.Launcher;

/// <summary>Fetches the server's file list, which the commit of the update makes the local one.</summary>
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
            GameEngine.Instance.StopStartup(refusal, LaunchCommands.InsecureAddress, null, VerDataManager.CdnUrl);
            return;
        }

        // No progress is shown, but the bytes are watched: a dead server must end in a question, not in silence.
        // A list that passes its limit is left out, which makes it one that names no file.
        DownloadManager downloads = DownloadManager.Instance;
        downloads.SetAttriData(bNeedBytesProgress: true, bNeedObProgress: true, limitBytes: 0);
        downloads.SetCallBack(Comp, null, null);
        downloads.SetFailCallBack(Reconnect, Failed);
        var list = new DownloadBaseData(AppConst.HotfixFileName, "", 0)
        {
            maxBytes = UpdateLimits.FileListBytes,
            deadlineSeconds = UpdateLimits.FileListSeconds,
        };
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

    /// <summary>The package turned out to be new enough, so nobody waits for the list any more. The commit takes it.</summary>
    public void CompDiff()
    {
        if (State != eLauncherNodeState.Comp)
            DownloadManager.Instance.Cancel();
    }

    public void Reconnect(Action retry) => LaunchCommands.AwaitNetwork(showSpinner: true, retry);

    public void Failed(Action retry) => LaunchCommands.Ask(LaunchBoxKind.DownloadFailed, retry);
}
