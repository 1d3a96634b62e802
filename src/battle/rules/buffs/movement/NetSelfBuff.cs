namespace BattleManager;

/// <summary>The throwing end of a net. It waits until a <see cref="NetEnemyBuff"/> of its owner catches someone.</summary>
public sealed class NetSelfBuff : NetBuff
{
    public void LockActor(Actor enemy, float ts)
    {
        Owner.PausePositionSync();
        ts = Math.Max(ts, ShortestPull);
        Owner.Pin(ts);
        Owner.AddLock(eCommonBuffID.IgnoreEnemy, ts);
        Owner.Attack?.SetTarget(null);
        Owner.ForceIdle();
        HoldFor(ts);
        Owner.Events.SyncNetTargetInfo(Owner.ActorID, enemy.ActorID, enemy.Position);
    }
}
