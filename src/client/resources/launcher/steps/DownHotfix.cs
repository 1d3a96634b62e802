using Engine;
using Lanes.Client;
using Lanes.Runtime;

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

        // A commit that this start finished may still be reaching the disk, with its journal standing. The next
        // release's list and files come into the same folder, and a kill while both stood would have a start finish
        // that commit with the newer files: they come only once the journal is gone.
        UpdateCommit.Settle();
        if (File.Exists(UpdateCommit.JournalPath))
        {
            // The disk failed that work, which left the journal for the next start: this one runs on the update in
            // place, and the next start finishes the commit before it fetches anything newer.
            Debuger.WriteToLogFile("The next update is not fetched while the journal of the last one stands");
            Comp();
            return;
        }

        // No progress is shown, but the bytes are watched: a dead server must end in a question, not in silence.
        // A list that passes its limit is left out, which makes it one that names no file.
        DownloadManager downloads = DownloadManager.Instance;
        downloads.SetAttriData(bNeedBytesProgress: true, bNeedObProgress: true, limitBytes: 0);
        downloads.SetCallBack(CompList, null, null);
        downloads.SetFailCallBack(Reconnect, Failed);
        var list = new DownloadBaseData(AppConst.HotfixFileName, "", 0)
        {
            maxBytes = UpdateLimits.FileListBytes,
            deadlineSeconds = UpdateLimits.FileListSeconds,
        };
        // A list without a signature is refused, not asked for again: the server's lack of one is an answer too.
        var signature = new DownloadBaseData(ListSignature.PathOf(AppConst.HotfixFileName), "", 0)
        {
            maxBytes = SignatureBytes,
            deadlineSeconds = UpdateLimits.FileListSeconds,
            mayBeMissing = true,
        };
        downloads.Execute([list, signature], eDownloadType.hotfixFile, 1);

        WaitFor(eLauncherNodeType.DownDiffFile, CompDiff);
        if (!IsComplete(eLauncherNodeType.Uncompress))
            WaitFor(eLauncherNodeType.Uncompress, CompUncompress);
    }

    /// <summary>
    /// The list and its signature are here. A list that its publisher did not sign is refused before a line of it is
    /// read, whatever the version service named: both go, so nothing of it is fetched or stored, and the game starts on
    /// what the player has, as with a list that names no file.
    /// </summary>
    public void CompList()
    {
        if (WhyRefused() is { } why)
        {
            Debuger.LogError(
                "The file server's list {0} is refused, and the game starts on what it has: {1}.",
                VerDataManager.CdnUrl + AppConst.HotfixFileName,
                why
            );
            PlayerNotice.Show(RefusedInPlayersWords, PlayerNotice.UpdateTitle);
            AssetFileIO.SafeDeleteFile(FileLists.ServerPath);
            AssetFileIO.SafeDeleteFile(ListSignature.PathOf(FileLists.ServerPath));
        }
        // A list left out for its size leaves nothing of it behind either.
        else if (!File.Exists(FileLists.ServerPath))
            AssetFileIO.SafeDeleteFile(ListSignature.PathOf(FileLists.ServerPath));
        Comp();
    }

    internal static readonly Wording RefusedInPlayersWords = Wording.Of(
        "update_unsigned",
        "The update on the game's server is not signed by the game's publisher, so none of it was taken. You play the version you have; the game asks again at its next start."
    );

    // A signature is some hundred bytes of text.
    private const long SignatureBytes = 4096;

    private static string? WhyRefused()
    {
        try
        {
            if (LauncherFile.Read(FileLists.ServerPath) is not { } list)
                return null;
            return ListSignature.WhyNotSigned(list, LauncherFile.Read(ListSignature.PathOf(FileLists.ServerPath)));
        }
        catch (IOException error)
        {
            return error.Message;
        }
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
