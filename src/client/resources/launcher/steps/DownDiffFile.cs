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

    // The files that this run's download found whole, by name.
    private readonly Dictionary<string, DownloadData> arrived = [];
    private long totalBytes = 1;
    private float lastProgress;

    private long speedBytes;
    private long lastSpeedBytes;
    private long lastBytes;

    // The start of the speed's window, as the full clock: a float of the seconds since start-up a day into the run tells
    // moments apart only to 1/128 s, and a month into it to a quarter, which the speed would be divided by.
    private double speedTime;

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
        speedTime = FrameTime.PreciseRealNow;

        DownloadManager downloads = DownloadManager.Instance;
        downloads.SetAttriData(bNeedBytesProgress: true, bNeedObProgress: true, limitBytes: 0);
        downloads.SetCallBack(CompAllDownload, CompOne, Progress);
        downloads.SetFailCallBack(Reconnect, Failed);
        downloads.Execute(files, eDownloadType.downDiff, ParallelFiles);
    }

    public void CompOne(DownloadData job)
    {
        arrived[job.file] = job;
        Launcher.Find<LoadDownSuccessFile>()?.SetSuccessData(job.file, job.md5);
    }

    public void CompAllDownload()
    {
        if (CommitUpdate())
            Comp();
    }

    /// <summary>The update was kept out, and the old files stay: one of its files could not be read or put in place.</summary>
    internal string? Rejection { get; private set; }

    internal static readonly Wording KeptOutInPlayersWords = Wording.Of(
        "update_kept_out",
        "The update on the game's server could not be put in place, so none of it was taken. You play the version you have; the game asks again at its next start."
    );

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

        double elapsed = FrameTime.PreciseRealNow - speedTime;
        if (elapsed > SpeedWindowSeconds + FrameTime.Tolerance)
            (lastSpeedBytes, speedBytes, speedTime) = (
                (long)(speedBytes / (float)elapsed),
                0,
                FrameTime.PreciseRealNow
            );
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

        if (KeptOut(contrastHotfix.Changed, contrastHotfix.Dropped) || !KeepsStagedOnly(contrastHotfix.Changed))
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

    // False while files are fetched again, or when the files could not be moved. Then the start stops, naming the file,
    // since what is in place is half new; the journal stays, and the next start finishes the commit before it loads
    // anything.
    private bool CommitUpdate()
    {
        // Before the commit removes the record, which a later write would bring back.
        Launcher.Find<LoadDownSuccessFile>()?.WritePending();
        ContrastHotfix? contrast = Launcher.Find<ContrastHotfix>();
        List<DownloadBaseData> changed = contrast?.Changed ?? [];
        List<string> dropped = contrast?.Dropped ?? [];
        UpdateCommit.Readiness ready = UpdateCommit.Check(changed, dropped, arrived);
        if (ready.Refusal is { } refusal)
        {
            KeepOut(refusal);
            return true;
        }
        if (ready.Refetch.Count > 0)
        {
            (files, totalBytes) = (ready.Refetch, ready.Refetch.Sum(entry => entry.bytes));
            Executing();
            return false;
        }

        string? notBegun = null;
        Exception? halfway = null;
        GameEngine.Instance.StartupStep(() =>
        {
            try
            {
                notBegun = UpdateCommit.Commit(ready.Staged, dropped, contrast?.VersionInPlace ?? VersionData.Local);
            }
            catch (Exception error) when (IsDisksRefusal(error))
            {
                halfway = error;
            }
        });
        if (halfway is not null)
        {
            StoppedHalfway(halfway);
            return false;
        }
        if (notBegun is not null)
            KeepOut($"The update could not be put in place: {notBegun}");
        else
            VersionData.TakeOnStored();
        return true;
    }

    private static bool IsDisksRefusal(Exception error) =>
        error is IOException or UnauthorizedAccessException or InvalidDataException;

    // The journal stays, and nothing may load until it is finished: trying again finishes it as the next start would,
    // which can help once the disk has room again or the folder takes files.
    private void StoppedHalfway(Exception error)
    {
        Debuger.LogError("{0}", error.Message);
        GameEngine.Instance.StopStartup(
            error.Message,
            LaunchCommands.UpdateStoppedHalfway,
            FinishCommit,
            PlayerWords.ToMend(error, offersTryAgain: true)
        );
    }

    private void FinishCommit()
    {
        try
        {
            UpdateCommit.FinishInterrupted();
        }
        catch (Exception error) when (IsDisksRefusal(error))
        {
            StoppedHalfway(error);
            return;
        }
        VersionData.TakeOnStored();
        Comp();
    }

    // Before anything is fetched, so that nothing is fetched for an update that could not be placed.
    private bool KeptOut(List<DownloadBaseData> changed, List<string> dropped)
    {
        if (UpdateCommit.WhyUnplaceable(changed, dropped) is not { } reason)
            return false;
        KeepOut(reason);
        return true;
    }

    private bool KeepsStagedOnly(List<DownloadBaseData> changed)
    {
        try
        {
            StagingFolder.KeepOnly([.. changed.Select(entry => entry.file)]);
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
        // Told where the player looks, as a refused list is: in a window the log is not seen.
        PlayerNotice.Show(KeptOutInPlayersWords, PlayerNotice.UpdateTitle);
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
