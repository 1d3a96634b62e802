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

    /// <summary>The update was kept out, and the old files stay: one of its files could not be read or put in place.</summary>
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

        if (KeptOut(contrastHotfix.Changed) || !KeepsStagedOnly(contrastHotfix.Changed))
        {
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

    // The files that the update brings must each be staged with its listed size and digest, or be in place so already,
    // which a record of an older launcher leaves. One that is not, or has changed since it arrived, is fetched again.
    // False while files are fetched again, or when the files could not be moved. Then the start stops, naming the file,
    // since what is in place is half new; the journal stays, and the next start finishes the commit before it loads
    // anything.
    private bool CommitUpdate()
    {
        List<DownloadBaseData> changed = Launcher.Find<ContrastHotfix>()?.Changed ?? [];
        if (KeptOut(changed))
            return true;

        // Each file is read whole for its digest, side by side, since most of that is the system's time to open it.
        bool[] isStaged = new bool[changed.Count];
        Parallel.For(0, changed.Count, at => isStaged[at] = UpdateCommit.IsStaged(changed[at]));

        List<DownloadBaseData> missing = [];
        List<string> staged = [];
        foreach ((DownloadBaseData entry, bool isEntryStaged) in changed.Zip(isStaged))
        {
            if (isEntryStaged)
                staged.Add(entry.file);
            else if (File.Exists(UpdateCommit.StagedPath(entry.file)) || !UpdateCommit.IsPlaced(entry))
                missing.Add(entry);
        }
        if (missing.Count > 0)
        {
            Debuger.LogWarning("{0} files of the update are not as listed, and are fetched again.", missing.Count);
            missing.ForEach(entry => UpdateCommit.Unstage(entry.file));
            (files, totalBytes) = (missing, missing.Sum(entry => entry.bytes));
            Executing();
            return false;
        }

        if (UpdateCommit.FindDamaged(staged) is var (name, reason))
        {
            KeepOut($"{name} could not be read: {reason}");
            UpdateCommit.Unstage(name);
            return true;
        }

        try
        {
            string? notBegun = null;
            GameEngine.Instance.StartupStep(() => notBegun = UpdateCommit.Commit(staged, VersionData.Server));
            if (notBegun is not null)
                KeepOut($"The update could not be put in place: {notBegun}");
            else
                VersionData.TakeOnStored();
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debuger.LogError("{0}", error.Message);
            return false;
        }
    }

    // Before anything is fetched, and again before the journal.
    private bool KeptOut(List<DownloadBaseData> changed)
    {
        if (UpdateCommit.FindUnplaceable([.. changed.Select(entry => entry.file)]) is not var (name, reason))
            return false;
        KeepOut($"{name} cannot be put in place: {reason}");
        return true;
    }

    private bool KeepsStagedOnly(List<DownloadBaseData> changed)
    {
        try
        {
            UpdateCommit.KeepStagedOnly([.. changed.Select(entry => entry.file)]);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            KeepOut($"The staging folder could not be cleared: {error.Message}");
            return false;
        }
    }

    private void KeepOut(string rejection)
    {
        Rejection = rejection;
        Debuger.LogError("The update was kept out, and the game starts on its old files. {0}", Rejection);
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
