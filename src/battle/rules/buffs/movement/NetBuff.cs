namespace BattleManager;

/// <summary>One end of a net: its owner cannot attack from the throw until shortly after the pull.</summary>
public abstract class NetBuff : BuffBase
{
    protected const float ShortestPull = 0.1f;

    private const float Afterglow = 0.1f;
    private const float CheckInterval = 0.2f;
    private const int CheckCount = 9999999;

    private AttackHold _attackHold;
    private Timer? _checkCDTimer;

    protected void HoldFor(float pullTime)
    {
        // The owner may be in the middle of a swing, so the cooldown is taken at the first moment it is free.
        _checkCDTimer?.DeposeTimer();
        _checkCDTimer = Owner.AddTimer(CheckInterval, CheckCount, CheckCDTimer);
        FixDuring = pullTime + TotalTime + Afterglow;
    }

    protected override void OnBuffVanish()
    {
        base.OnBuffVanish();
        UnlockActor();
    }

    protected virtual void UnlockActor()
    {
        _attackHold.ResetCD(Owner);
        _checkCDTimer?.DeposeTimer();
        Owner.ResumePositionSync();
    }

    private void CheckCDTimer() => _attackHold.SetCD(Owner);
}
