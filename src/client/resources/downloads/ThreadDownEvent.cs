using System.Net;
using Lanes.Base;

namespace Engine.ThreadModule;

public enum eThreadCheckDirState
{
    None = 0,
    WaitCreate = 1,
    Has = 2,
    Downing = 3,
}

/// <summary>A download worker: takes one job at a time, watches its transfer, checks the file and reports how it went.</summary>
public sealed class ThreadDownEvent : BaseThreadEvent
{
    // The floor rate: a transfer that brings fewer bytes than this in so long is cut, and fails as a silent one does.
    private static readonly TimeSpan FloorWindow = TimeSpan.FromSeconds(10);
    private const long FloorBytes = 1024;

    private readonly ThreadDownEventMediator mediator = ThreadDownEventMediator.Instance;
    private readonly RateLimiter limiter;

    // Held for a pass, so that the main thread can stop the worker between two.
    private readonly Lock pass = new();
    private eThreadCheckDirState eState;
    private DownloadData? current;
    private string curDir = "";
    private bool stopped;

    private Task<WebExceptionStatus>? transfer;
    private WebClientEx? client;
    private CancellationTokenSource cancel = new();
    private DateTimeOffset windowStart;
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
            else if (eState == eThreadCheckDirState.WaitCreate)
                AwaitFolder(current);
            else if (transfer is null)
                StartTransfer(current);
            else if (transfer.IsCompleted)
                Report(current, Verify(current, Outcome(transfer.Result)), Reason());
            else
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
            Report(job, WebExceptionStatus.PipelineFailure);
        }
    }

    internal override void Halt() => End();

    private static WebExceptionStatus Verify(DownloadData job, WebExceptionStatus status)
    {
        try
        {
            if (status == WebExceptionStatus.Success && CheckField.Matches(job.md5, job.localfile))
                return status;

            if (File.Exists(job.localfile))
                File.Delete(job.localfile);
            return status == WebExceptionStatus.Success ? WebExceptionStatus.PipelineFailure : status;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            string what = status == WebExceptionStatus.Success ? "   检测文件是否完整出错" : "    下载文件失败报错";
            WorkerLog.AddErrorLog($"{what}：threadID={Environment.CurrentManagedThreadId},{error}");
            return WebExceptionStatus.PipelineFailure;
        }
    }

    private void Take(DownloadData? job)
    {
        if (job is null)
            return;

        current = job;
        string currDownFile = FileUtil.WithForwardSlashes(job.localfile);
        curDir = currDownFile[..Math.Max(0, currDownFile.LastIndexOf('/'))];
        if (job.IsRefused || curDir.Length == 0)
        {
            WorkerLog.AddErrorLog($"   热更路径出错：{currDownFile}");
            Report(job, WebExceptionStatus.ProtocolError);
            return;
        }

        eState = mediator.CheckHasDir(curDir) ? eThreadCheckDirState.Has : eThreadCheckDirState.WaitCreate;
        if (eState == eThreadCheckDirState.WaitCreate)
            mediator.AddCreateDir(curDir);
    }

    private void AwaitFolder(DownloadData job)
    {
        if (mediator.IsCreatingDir(curDir))
            return;

        if (mediator.CheckHasDir(curDir))
            eState = eThreadCheckDirState.Has;
        else
            Report(job, WebExceptionStatus.PipelineFailure);
    }

    private void StartTransfer(DownloadData job)
    {
        eState = eThreadCheckDirState.Downing;
        (windowStart, isTooSlow, received, receivedBeforeWindow) = (Clock.GetUtcNow(), false, 0, 0);
        limiter.limitBytes = mediator.LimitBytes;
        cancel = new CancellationTokenSource();
        client = new WebClientEx
        {
            Timeout = job.timeout,
            Limiter = limiter,
            MaxBytes = job.SizeLimit,
            Deadline = job.Deadline,
            ProgressChanged = (bytes, total) =>
            {
                Volatile.Write(ref received, bytes);
                if (mediator.IsUpdateBytes)
                    mediator.SetProgressData(job.localfile, bytes, total);
            },
        };
        transfer = client.DownloadFileAsync(job.url, job.localfile, cancel.Token);
    }

    // On the clock, not by passes, so that a busy machine does not stretch the window.
    private void WatchForStall(DownloadData job)
    {
        DateTimeOffset now = Clock.GetUtcNow();
        if (now - windowStart < FloorWindow)
            return;

        long receivedNow = Volatile.Read(ref received);
        if (receivedNow - receivedBeforeWindow < FloorBytes)
        {
            WorkerLog.WriteLogFile($"    手动Timeout:{job.localfile}");
            isTooSlow = true;
            cancel.Cancel();
        }
        (windowStart, receivedBeforeWindow) = (now, receivedNow);
    }

    private WebExceptionStatus Outcome(WebExceptionStatus status) =>
        isTooSlow && status == WebExceptionStatus.RequestCanceled ? WebExceptionStatus.Timeout : status;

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
        (current, transfer, client, eState) = (null, null, null, eThreadCheckDirState.None);
        mediator.AddCompDownList(job.localfile, status, reason);
    }
}
