using Lanes.Runtime;

namespace Lanes.Client;

public sealed partial class BattleField
{
    private FrameTimer? replayFeed;
    private int replayFedInFrame = -1;

    public BattleRecordFrames? mBattleRecordFrame { get; private set; }

    public void InitBattleRecordData(int battleID)
    {
        mBattleRecordFrame?.CancelDownload();
        mBattleRecordFrame = new BattleRecordFrames(battleID);
        mBattleRecordFrame.DownloadBattleFrames();
    }

    /// <summary>True once the download has ended, however it ended, and in a battle that is no replay.</summary>
    public bool IsRecordLoaded() => mBattleRecordFrame?.Inited ?? true;

    /// <summary>
    /// True once every frame of a loaded recording has been handed on and played, and none of them ended the battle:
    /// the recording stops short of the end, and nothing more will come.
    /// </summary>
    public bool IsRecordPlayedOut() =>
        mBattleRecordFrame is { Inited: true, IsExitBattle: false, RemainingFrames: 0 } replay
        && replay.mSyncFrameEventDatas.Count > 0
        && _frameSync is { HasExecutedAll: true }
        && !IsBattleEnd;

    public void OnEnterBattleScene()
    {
        if (IsRecordBattle)
            BeginSyncRecordBattleFrame();
    }

    public void BeginSyncRecordBattleFrame()
    {
        if (replayFeed is not { IsRunning: true })
            replayFeed = Repeat(0, ServerUpdateInterval, FeedRecordBattleFrame);
    }

    /// <summary>
    /// One tick of the feed. The timer makes up the ticks that a long frame missed, all in that frame; a replay plays at
    /// the battle's own speed and is never handed frames faster to catch up, so those extra ticks pass.
    /// </summary>
    private void FeedRecordBattleFrame()
    {
        if (FrameTime.FrameCount == replayFedInFrame)
            return;
        replayFedInFrame = FrameTime.FrameCount;
        SyncRecordBattleFrame();
    }

    public void SyncRecordBattleFrame()
    {
        if (mBattleRecordFrame is { Inited: true } replay && replay.DequeueFrameData() is { } frame)
            OnReceiveFrameEvent(frame);
    }

    public void SetExitRecordBattle() => mBattleRecordFrame?.IsExitBattle = true;

    public void OnExitRecordBattle()
    {
        if (IsRecordBattle)
            OnExitBattleScene();
    }
}
