using System.Net;
using Game.Launcher;
using Lanes.Base;
using Lanes.Runtime;

namespace Engine.ThreadModule;

/// <summary>A download worker: takes one job at a time, watches its transfer, checks the file and reports how it went.</summary>
public sealed class ThreadDownEvent : BaseThreadEvent
{
    // The floor rate: a transfer that brings fewer bytes than this in so long is cut, and fails as a cancelled one, a
    // counted failure.
    internal static readonly TimeSpan FloorWindow = TimeSpan.FromSeconds(10);
    private const long FloorBytes = 1024;

    private readonly ThreadDownEventMediator mediator = ThreadDownEventMediator.Instance;
    private readonly RateLimiter limiter;

    // Held for a pass, so that the main thread can stop the worker between two.
    private readonly Lock pass = new();
    private DownloadData? current;
    private string curDir = "";
    private bool stopped;

    private Task<WebExceptionStatus>? transfer;
    private WebClientEx? client;
    private CancellationTokenSource cancel = new();
    private long windowStart;
    private bool isTooSlow;
    private long received;
    private long receivedBeforeWindow;

    public ThreadDownEvent() => limiter = new RateLimiter(Clock);

    private TimeProvider Clock => mediator.Clock;

    private static ThreadEventMediatorManager WorkerLog => ThreadEventMediatorManager.Instance;

    public override void OnUpdate()
    {
        lock (pass)
        {
            if (stopped)
                return;

            if (current is null)
                Take(mediator.GetEvent());
            else if (transfer is null)
                StartTransfer(current);
            else if (!TakeOver(current))
                WatchForStall(current);
        }
    }

    /// <summary>Cancels the transfer and hands its job back. The worker takes no further one.</summary>
    public override void End()
    {
        base.End();
        lock (pass)
        {
            stopped = true;
            if (current is not { } job)
                return;

            AbortTransfer();
            current = null;
            mediator.RemoveLoading(job.localfile);
            job.errorCode = WebExceptionStatus.PipelineFailure;
            mediator.AddEvent(job);
        }
    }

    public override void Reset()
    {
        lock (pass)
        {
            if (current is not { } job)
                return;

            AbortTransfer();
            Report(job, WebExceptionStatus.PipelineFailure, "the download was interrupted");
        }
    }

    internal override void Halt() => End();

    // A whole and checked file gets its name here, on the worker, so that the main thread has no file of its own to
    // touch for it.
    private static (WebExceptionStatus, string?) Verify(
        DownloadData job,
        WebExceptionStatus status,
        WebClientEx? client
    )
    {
        try
        {
            if (status != WebExceptionStatus.Success)
            {
                Discard(job);
                return (status, null);
            }
            if (client?.Written is not (long length, string digest) || !CheckField.Matches(job.md5, length, digest))
            {
                Discard(job);
                return (WebExceptionStatus.PipelineFailure, "its size or digest is not the listed one");
            }
            if (!DownloadManager.MoveIntoPlace(job))
                return (WebExceptionStatus.PipelineFailure, "it could not be given its name");
            job.Checked = (length, File.GetLastWriteTimeUtc(job.Destination));
            return (status, null);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            string what = status == WebExceptionStatus.Success ? "   检测文件是否完整出错" : "    下载文件失败报错";
            WorkerLog.AddErrorLog($"{what}：threadID={Environment.CurrentManagedThreadId},{error}");
            return (WebExceptionStatus.PipelineFailure, $"what arrived could not be removed: {SystemReason.Of(error)}");
        }
    }

    private static void Discard(DownloadData job)
    {
        if (File.Exists(job.localfile))
            File.Delete(job.localfile);
    }

    private void Take(DownloadData? job)
    {
        if (job is null)
            return;

        current = job;
        string currDownFile = FileUtil.WithForwardSlashes(job.localfile);
        curDir = currDownFile[..Math.Max(0, currDownFile.LastIndexOf('/'))];
        if (job.Refusal is not null || curDir.Length == 0)
        {
            WorkerLog.AddErrorLog($"   热更路径出错：{currDownFile}");
            Report(job, WebExceptionStatus.ProtocolError, job.Refusal ?? "its name leads out of its folder");
            return;
        }

        if (!mediator.AddCreateDir(curDir))
        {
            Report(job, WebExceptionStatus.PipelineFailure, $"its folder {curDir} could not be made");
            return;
        }
        StartTransfer(job);
    }

    private void StartTransfer(DownloadData job)
    {
        (windowStart, isTooSlow, received, receivedBeforeWindow) = (Clock.GetTimestamp(), false, 0, 0);
        limiter.limitBytes = mediator.LimitBytes;
        cancel = new CancellationTokenSource();
        client = new WebClientEx
        {
            Timeout = job.timeout,
            Limiter = limiter,
            MaxBytes = job.SizeLimit,
            Deadline = job.Deadline,
            MissingIsEmpty = job.MayBeMissing,
            ProgressChanged = (bytes, total) =>
            {
                Volatile.Write(ref received, bytes);
                if (mediator.IsUpdateBytes)
                    mediator.SetProgressData(job.localfile, bytes, total);
            },
        };
        transfer = client.DownloadFileAsync(job.url, job.localfile, cancel.Token);
        if (!transfer.IsCompleted)
            transfer.ContinueWith(
                _ => OnTransferEnded(),
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default
            );
    }

    // Most of a small file's time is the wait for its answer, so the thread that sees the transfer end finishes the job
    // and starts the next one, as the worker's next pass would. Waking the worker for it cost each file a wake-up, and
    // the worker's threads kept so many files in flight only as long as the system was quick to run them again. While a
    // pass is running, that pass or the next takes the job over.
    private void OnTransferEnded()
    {
        if (pass.IsHeldByCurrentThread || !pass.TryEnter())
        {
            Wake();
            return;
        }
        try
        {
            ExecuteThread.RunGuarded(
                this,
                () =>
                {
                    if (!stopped && current is { } job)
                        TakeOver(job);
                }
            );
        }
        finally
        {
            pass.Exit();
        }
    }

    // A transfer that has ended is checked and reported, and the next job started. False while it runs.
    private bool TakeOver(DownloadData job)
    {
        if (transfer is not { IsCompleted: true } ended)
            return false;

        (WebExceptionStatus status, string? refusal) = Verify(job, ended.Result, client);
        Report(job, status, refusal ?? Reason());
        Take(mediator.GetEvent());
        return true;
    }

    // On the clock's time passed, not by passes, so that a busy machine does not stretch the window.
    private void WatchForStall(DownloadData job)
    {
        if (Clock.GetElapsedTime(windowStart) < FloorWindow)
            return;

        long receivedNow = Volatile.Read(ref received);
        if (receivedNow - receivedBeforeWindow < FloorBytes)
        {
            WorkerLog.WriteLogFile($"    手动Timeout:{job.localfile}");
            isTooSlow = true;
            cancel.Cancel();
        }
        (windowStart, receivedBeforeWindow) = (Clock.GetTimestamp(), receivedNow);
    }

    private string? Reason() =>
        isTooSlow ? $"fewer than {FloorBytes} bytes in {FloorWindow.TotalSeconds:0} s" : client?.Reason;

    // Waits, so that the file is closed before another attempt opens it.
    private void AbortTransfer()
    {
        cancel.Cancel();
        transfer?.Wait();
    }

    private void Report(DownloadData job, WebExceptionStatus status, string? reason = null)
    {
        (current, transfer, client) = (null, null, null);
        mediator.AddCompDownList(job.localfile, status, reason);
    }
}
