using Engine.ThreadModule;
using Lanes.Client;

namespace Game.Launcher;

// Progress reports, the stall watch, and the prompts that pause the download until their retry is run.
public sealed partial class DownloadManager
{
    private const float DOWN_SPEED_CHECK_TIME = 2;

    private Action<Action>? actionReconnect;
    private Action<Action>? actionFail;
    private Action<Action>? actionBlockFail;
    private bool failed;
    private bool curConnecting;

    // Whether a running list reports its progress and is watched for a stall.
    private bool isWatched;

    private long nCompBytes;
    private bool hasChange;
    private long tagTime;
    private long lastBlockCheckTime;
    private long lastBlockCheckByte;

    /// <summary>
    /// The clock of the stall watch, the progress reports and the workers' floor rate: real time, as the player lives
    /// it, counted as time passed, so that setting the time of day neither makes a stall nor hides one. A test that
    /// steps frames faster than that sets a clock of its own.
    /// </summary>
    internal TimeProvider Clock
    {
        get => Workers.Clock;
        set => Workers.Clock = value;
    }

    /// <summary>How many files are being fetched now, their attempts not yet ended.</summary>
    internal int InFlight => Workers.InFlight;

    /// <summary>How the latest failed attempt ended, for the reason that a question gives.</summary>
    public DownloadFailure? LastFailure { get; private set; }

    /// <summary>A download is stalled when so many seconds bring fewer than <see cref="BlockHotifxByte"/> bytes.</summary>
    public int BlockHotifxTime { get; set; } = 30;

    public long BlockHotifxByte { get; set; } = 512;

    /// <summary>No new file is started; those in flight go on.</summary>
    public bool Pause
    {
        get;
        set
        {
            Workers.Pause = field = value;
            if (!value)
                ResetBlockTag();
        }
    }

    /// <summary>Each callback gets the retry: the first when the network is gone, the second when a file keeps failing.</summary>
    public void SetFailCallBack(Action<Action>? actionReconnect, Action<Action>? actionFail) =>
        (this.actionReconnect, this.actionFail) = (actionReconnect, actionFail);

    /// <summary>Gets the retry when the download stalls. Without a callback a stall pauses nothing.</summary>
    public void SetBlockFailCallBack(Action<Action>? actionBlockFail) => this.actionBlockFail = actionBlockFail;

    /// <summary>Goes on after a question, which the start is then no longer halted on.</summary>
    public void TryAgain()
    {
        Pause = failed = curConnecting = false;
        Workers.EndWaits();
        GameEngine.Existing?.StartupHalted(this, null);
    }

    public void ResetBlockTag() => (lastBlockCheckTime, lastBlockCheckByte) = (Clock.GetTimestamp(), nCompBytes);

    private void OnDownloadingProgressHandle(long total, long comp) => (hasChange, nCompBytes) = (true, comp);

    private void OnUpdate()
    {
        // The update list may run this once more in the frame of its removal, with the list's counters gone.
        if (!isWatched)
            return;

        CheckBlock();
        if (!hasChange && Clock.GetElapsedTime(tagTime) <= TimeSpan.FromSeconds(DOWN_SPEED_CHECK_TIME))
            return;

        (hasChange, tagTime) = (false, Clock.GetTimestamp());
        actionProgress?.Invoke(nCopFileNum, nCompBytes);
    }

    private void CheckBlock()
    {
        if (Clock.GetElapsedTime(lastBlockCheckTime) <= TimeSpan.FromSeconds(BlockHotifxTime))
            return;

        bool stalled = nCompBytes - lastBlockCheckByte < BlockHotifxByte;
        ResetBlockTag();
        if (stalled && !Pause && actionBlockFail is not null)
        {
            string last = LastFailure is { } failure ? $"; the last attempt: {failure}" : "";
            Prompt(
                actionBlockFail,
                $"The download is not getting through: fewer than {BlockHotifxByte} bytes in {BlockHotifxTime} s{last}."
            );
        }
    }

    private void DownFail(DownloadData job)
    {
        failed = true;
        Prompt(actionFail, $"The download is not getting through: {LastFailure}.");
    }

    private void Reconnect()
    {
        curConnecting = true;
        Prompt(actionReconnect, null);
    }

    // A question ends the start if the player quits from it; the wait for a network is not one yet.
    private void Prompt(Action<Action>? ask, string? failure)
    {
        Pause = true;
        if (ask is not null && failure is not null)
            GameEngine.Existing?.StartupHalted(this, failure);
        ask?.Invoke(TryAgain);
    }
}
