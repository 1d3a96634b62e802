using System.Net;
using Engine;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Client;

namespace Game.Launcher;

/// <summary>
/// Fetches a list of files, one list at a time. A file gets its name only once it is whole and checked, a failed one is
/// tried again, and the list completes only when every file is in place. Main thread only.
/// </summary>
public sealed partial class DownloadManager : Singleton<DownloadManager>
{
    public const string TEMP_DOWN_NAME = ".temp";

    private const int FailuresPerPrompt = 10;
    private const double LongestRetryWaitSeconds = 8;

    // Left to the network's receiver and the launcher's other work.
    private const int ReservedWorkers = 2;

    private Action? actionComp;
    private Action<DownloadData>? actionCompOne;
    private Action<int, long>? actionProgress;
    private bool bNeedBytesProgress;
    private bool bNeedObProgress;
    private long limitBytes;

    private int nTotalFileNum;
    private int nCopFileNum;

    public eDownloadType type { get; private set; }

    private static ThreadDownEventMediator Workers => ThreadDownEventMediator.Instance;

    /// <param name="bNeedBytesProgress">Count bytes as they arrive.</param>
    /// <param name="bNeedObProgress">Report progress, and watch for a stall.</param>
    /// <param name="limitBytes">Bytes a second for all workers together; 0 for no limit.</param>
    public void SetAttriData(bool bNeedBytesProgress, bool bNeedObProgress, long limitBytes) =>
        (this.bNeedBytesProgress, this.bNeedObProgress, this.limitBytes) = (
            bNeedBytesProgress,
            bNeedObProgress,
            limitBytes
        );

    /// <param name="actionProgress">Gets the files finished and the bytes received, at most once a frame.</param>
    public void SetCallBack(
        Action? actionComp,
        Action<DownloadData>? actionCompOne,
        Action<int, long>? actionProgress
    ) => (this.actionComp, this.actionCompOne, this.actionProgress) = (actionComp, actionCompOne, actionProgress);

    /// <summary>Replaces the running list. Of entries for the same file the last one counts.</summary>
    /// <param name="threadNum">Negative for as many workers as can be spared.</param>
    public void Execute(List<DownloadBaseData>? list, eDownloadType type, int threadNum)
    {
        Cancel();
        DownloadsInProgress.Drop();
        this.type = type;
        (nCopFileNum, nCompBytes, hasChange) = (0, 0, false);
        TryAgain();

        OrderedDictionary<string, DownloadData> jobs = [];
        foreach (DownloadData job in (list ?? []).Select(JobFor))
            jobs[job.localfile] = job;
        nTotalFileNum = jobs.Count;
        if (nTotalFileNum == 0)
        {
            CompDownload();
            return;
        }

        Workers.SetEventNum(
            threadNum < 0 ? ThreadManager.Instance.MaxThreadNum - ReservedWorkers : threadNum,
            limitBytes
        );
        foreach (DownloadData job in jobs.Values)
            Workers.AddEvent(job);
        if (bNeedObProgress)
            Updater.Instance.AddUpdate(OnUpdate);
        isWatched = bNeedObProgress;
        Workers.SetCallBack(OnCompEventHandle, bNeedBytesProgress ? OnDownloadingProgressHandle : null);
        Workers.Register();
    }

    /// <summary>
    /// Drops the running list without a callback. A question that it raised is taken back: nobody waits for the list
    /// any more, so it no longer halts the start.
    /// </summary>
    public void Cancel()
    {
        Workers.Remove();
        Workers.Clear();
        Updater.Instance.RemoveUpdate(OnUpdate);
        isWatched = false;
        GameEngine.Existing?.StartupHalted(this, null);
    }

    /// <summary>Gives a whole and checked file its name. The worker that fetched it calls it, and reports a failure.</summary>
    internal static bool MoveIntoPlace(DownloadData job)
    {
        if (job.localfile == job.Destination)
            return true;
        try
        {
            FileUtil.CreateFolderOf(job.Destination);
            File.Move(job.localfile, job.Destination, overwrite: true);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            ThreadEventMediatorManager.Instance.AddErrorLog($"下载完成，重命名报错：{job.url},{error}");
            return false;
        }
    }

    private DownloadData JobFor(DownloadBaseData entry)
    {
        string typeFolder = type switch
        {
            eDownloadType.hotfixFile => AppConst.LocalDownPath,
            eDownloadType.downDiff => StagingFolder.Dir,
            _ => AppConst.HotfixDir,
        };
        string root = string.IsNullOrEmpty(entry.rootDir) ? typeFolder : entry.rootDir;
        string server = string.IsNullOrEmpty(entry.urlDir) ? VerDataManager.CdnUrl : entry.urlDir;
        bool isInside =
            PathGuard.TryResolve(root, entry.file, out string? path)
            && !path.StartsWith(DownloadsInProgress.Folder, StringComparison.Ordinal);
        string destination = path ?? root + entry.file;
        string? refusal = isInside
            ? UpdateChannel.Refusal(UpdateChannel.FileServer, server)
            : "its name leads out of its folder";
        long? listedSize = CheckField.SizeOf(entry.md5);
        string address = FileAddress.Of(server, entry.file);
        return new DownloadData(entry.file, address, WrittenAt(destination), entry.md5, entry.bytes)
        {
            Destination = destination,
            Refusal = refusal,
            SizeLimit = listedSize ?? entry.maxBytes,
            Deadline = entry.deadlineSeconds is { } seconds ? TimeSpan.FromSeconds(seconds) : null,
            IsSizeListed = listedSize is not null,
            MayBeMissing = entry.mayBeMissing,
        };
    }

    // An update's files are written straight to their staged place: nothing is loaded from there, and the commit takes
    // a file only once it has its listed size and digest, so a file cut short there is fetched again. That spares each
    // file a move between folders, which the file system makes one at a time. Other files are loaded from where they
    // go, so they get their name only once they are whole.
    private string WrittenAt(string destination) =>
        type == eDownloadType.downDiff ? destination : DownloadsInProgress.PathFor(destination);

    // Dropped, as though there were no such file: whatever an earlier run left under its name is not the server's.
    private static void DropTooLarge(DownloadData job)
    {
        Debuger.LogWarning("{0} is larger than {1} bytes, and is left out.", job.url, job.SizeLimit);
        try
        {
            File.Delete(job.Destination);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogError("An earlier copy of {0} could not be removed: {1}", job.file, error.Message);
        }
    }

    private void OnCompEventHandle(List<DownloadData> batch, int totalFiles, int completedFiles)
    {
        hasChange = true;
        List<DownloadData> arrived = [];
        int dropped = 0;
        foreach (DownloadData job in batch)
        {
            if (job.errorCode == WebExceptionStatus.Success)
                arrived.Add(job);
            else if (job is { errorCode: WebExceptionStatus.MessageLengthLimitExceeded, IsSizeListed: false })
            {
                DropTooLarge(job);
                dropped++;
            }
            else
                Retry(job);
        }
        if (arrived.Count + dropped == 0)
            return;

        // Before the caller records them as fetched: a bundle that is missing from this list would never be opened.
        // An update's files are listed only when they are committed, all together.
        if (type != eDownloadType.downDiff)
            VerDataManager.Instance.AddSandBoxData([.. arrived.Where(job => !job.noSandBox).Select(job => job.file)]);
        ResetBlockTag();
        nCopFileNum += arrived.Count + dropped;
        bool isLastBatch = nCopFileNum == nTotalFileNum;
        arrived.ForEach(job => actionCompOne?.Invoke(job));
        if (!isLastBatch)
            return;

        // The last batch's bytes have not been reported yet, and the counters go with the list.
        if (bNeedObProgress)
            actionProgress?.Invoke(nCopFileNum, nCompBytes = Workers.ReceivedBytes);
        CompDownload();
    }

    private void Retry(DownloadData job)
    {
        bool givenUp = job.failNum >= ThreadDownEventMediator.DOWN_FAIL_NUM;
        LastFailure = new DownloadFailure(job.file, job.url, job.Reason ?? "");
        if (!failed && (givenUp || job.failNum > 0 && job.failNum % FailuresPerPrompt == 0))
        {
            Debuger.LogError("下载{0}失败，错误码：{1}，失败次数:{2}", job.url, job.errorCode, job.failNum);

            // The list cannot complete without the file, so only the player's retry goes on with it, from the start.
            if (givenUp)
                job.failNum = 0;
            // The player's answer is the wait before the next try.
            job.FailedInARow = 0;
            DownFail(job);
        }
        else if (!failed && !curConnecting && !AppConst.IsNetworkReachable)
        {
            Reconnect();
        }
        Workers.AddEvent(job, RetryWait(job.FailedInARow));
    }

    /// <summary>
    /// The wait before the next try of a file that failed so many times in a row, on <see cref="Clock"/>. A test that is
    /// not about the waits may leave them out.
    /// </summary>
    internal Func<int, TimeSpan> RetryWait { get; set; } = Backoff;

    // Doubles from a second up to a limit: a server that refuses a file is not asked hundreds of times a second.
    internal static TimeSpan Backoff(int failuresInARow) =>
        failuresInARow < 1
            ? TimeSpan.Zero
            : TimeSpan.FromSeconds(Math.Min(LongestRetryWaitSeconds, Math.Pow(2, failuresInARow - 1)));

    // No worker writes any more once the list is cancelled, and the next list starts from a folder of its own.
    private void CompDownload()
    {
        Cancel();
        DownloadsInProgress.Drop();
        actionComp?.Invoke();
    }
}
