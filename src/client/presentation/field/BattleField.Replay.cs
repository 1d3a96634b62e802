using Lanes.Runtime;

namespace Lanes.Client;

public sealed partial class BattleField
{
    private FrameTimer? replayFeed;

    public BattleRecordFrames? mBattleRecordFrame { get; private set; }

    public void InitBattleRecordData(int battleID)
    {
        mBattleRecordFrame?.CancelDownload();
        mBattleRecordFrame = new BattleRecordFrames(battleID);
        mBattleRecordFrame.DownloadBattleFrames();
    }

    /// <summary>True once the download has ended, however it ended, and in a battle that is no replay.</summary>
    public bool IsRecordLoaded() => mBattleRecordFrame?.Inited ?? true;

    public void OnEnterBattleScene()
    {
        if (IsRecordBattle)
            BeginSyncRecordBattleFrame();
    }

    public void BeginSyncRecordBattleFrame()
    {
        if (replayFeed is not { IsRunning: true })
            replayFeed = Repeat(0, ServerUpdateInterval, SyncRecordBattleFrame);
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
