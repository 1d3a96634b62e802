using Engine;
using Engine.ThreadModule;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>Downloads the changed files, and takes on the server's data version once every one of them is in place.</summary>
public sealed class DownDiffFile : LauncherNodeBase
{
    private const float SpeedWindowSeconds = 2;
    private const int ProgressSteps = 10000;

    // Files in flight at once. Small files are each mostly a round trip, which one worker would wait out in turn.
    private const int ParallelFiles = 8;

    private List<DownloadBaseData> files = [];
    private long totalBytes = 1;
    private float lastProgress;

    private long speedBytes;
    private long lastSpeedBytes;
    private long lastBytes;
    private float speedTime;

    public override int Type => (int)eLauncherNodeType.DownDiffFile;

    public override void Begin()
    {
        base.Begin();
        LaunchNotice notice = Decide();
        LaunchCommands.Send(GameCommand.LauncherGameNotice, QuickVarList.Get().AddInt((int)notice));
    }

    public override void Executing()
    {
        base.Executing();
        GameEngine.Instance.StartupHalted(this, null);
        speedTime = FrameTime.RealNow;

        DownloadManager downloads = DownloadManager.Instance;
        downloads.SetAttriData(bNeedBytesProgress: true, bNeedObProgress: true, limitBytes: 0);
        downloads.SetCallBack(CompAllDownload, CompOne, Progress);
        downloads.SetFailCallBack(Reconnect, Failed);
        downloads.Execute(files, eDownloadType.downDiff, ParallelFiles);
    }

    public void CompOne(DownloadData job) => Launcher.Find<LoadDownSuccessFile>()?.SetSuccessData(job.file, job.md5);

    public void CompAllDownload()
    {
        if (CommitUpdate())
            Comp();
    }

    /// <summary>The update was kept out, and the old files stay: one of its files could not be read.</summary>
    internal string? Rejection { get; private set; }

    /// <summary>The bar never moves back.</summary>
    public void Progress(int filesDone, long bytes)
    {
        float share = totalBytes == 0 ? 0 : (float)(bytes * ProgressSteps / totalBytes) / ProgressSteps;
        lastProgress = Math.Max(lastProgress, share);
        CountSpeed(bytes);
        LaunchCommands.Send(
            GameCommand.LauncherProgress,
            LaunchCommands
                .Progress(lastProgress, eLauncherNodeType.DownDiffFile)
                .AddInt(files.Count)
                .AddInt(filesDone)
                .AddLong(totalBytes)
                .AddLong(bytes)
                .AddLong(lastSpeedBytes)
        );
    }

    public void CountSpeed(long bytes)
    {
        speedBytes = Math.Max(0, speedBytes + bytes - lastBytes);
        lastBytes = bytes;
        if (lastSpeedBytes == 0 && FrameTime.Delta > 0)
            lastSpeedBytes = (long)(speedBytes / FrameTime.Delta);

        float elapsed = FrameTime.RealNow - speedTime;
        if (elapsed > SpeedWindowSeconds)
            (lastSpeedBytes, speedBytes, speedTime) = ((long)(speedBytes / elapsed), 0, FrameTime.RealNow);
    }

    public void SetSpeedZero() => LaunchCommands.Send(GameCommand.LauncherUpdateSpeed, QuickVarList.Get().AddLong(0));

    public void Reconnect(Action retry)
    {
        SetSpeedZero();
        LaunchCommands.AwaitNetwork(showSpinner: true, retry);
    }

    public void Failed(Action retry)
    {
        SetSpeedZero();
        LaunchCommands.Ask(LaunchBoxKind.DownloadFailed, retry);
    }

    private LaunchNotice Decide()
    {
        if (Versions.GetMaintainData() is { OnOrOff: not 0 })
            return LaunchNotice.Maintenance;

        ContrastHotfix? contrastHotfix = Launcher.Find<ContrastHotfix>();
        if (contrastHotfix is not { DiffList: { Count: > 0 } differing })
        {
            // An update that was killed after its last file lacks nothing but its commit.
            if (contrastHotfix is not { HasCompared: true } || CommitUpdate())
                Comp();
            return LaunchNotice.UpToDate;
        }

        (files, totalBytes) = (differing, contrastHotfix.DiffBytes);
        if (AppConst.IsWifi)
            Executing();
        else
            AskBeforeUsingMobileData();
        return LaunchNotice.Downloading;
    }

    // The server's list decides which staged files belong to the update: all that it names with the same check field.
    // False when the files could not be moved. Then the start stops, naming the file, since what is in place is half
    // new; the journal stays, and the next start finishes the commit before it loads anything.
    private bool CommitUpdate()
    {
        Dictionary<string, string> fetched = new(Launcher.Find<LoadDownSuccessFile>()?.GetData() ?? []);
        foreach (DownloadBaseData file in files)
            fetched[file.file] = file.md5;
        string[] staged =
        [
            .. Versions
                .dicResData.Values.Where(entry =>
                    fetched.GetValueOrDefault(entry.file) == entry.md5
                    && File.Exists(UpdateCommit.StagedPath(entry.file))
                )
                .Select(entry => entry.file),
        ];

        if (UpdateCommit.FindDamaged(staged) is var (name, reason))
        {
            Rejection = $"{name} could not be read: {reason}";
            Debuger.LogError("The update was kept out, and the game starts on its old files. {0}", Rejection);
            UpdateCommit.Unstage(name);
            return true;
        }

        try
        {
            GameEngine.Instance.StartupStep(() => UpdateCommit.Commit(staged, VersionData.Server));
            VersionData.Local = VersionData.Server;
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debuger.LogError("{0}", error.Message);
            return false;
        }
    }

    private void AskBeforeUsingMobileData()
    {
        SetSpeedZero();
        Progress(0, 0);
        GameEngine.Instance.StartupHalted(
            this,
            $"An update of {totalBytes} bytes waits for the player's consent to download it over mobile data."
        );
        LaunchCommands.Ask(LaunchBoxKind.MobileDownload, Executing, totalBytes);
    }
}
