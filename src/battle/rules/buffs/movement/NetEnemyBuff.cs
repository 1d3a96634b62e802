/*
 * Application pins the owner for the pull time and passes the same time to each live NetSelfBuff
 * on the caster, so both ends are held together. When the buff vanishes, NetBuff calls
 * UnlockActor, which first releases the owner and then moves it to the caster's position at that
 * moment.
 */
namespace BattleManager;

/// <summary>The caught end of a net: the owner is held, then set down on the caster.</summary>
public sealed class NetEnemyBuff : NetBuff
{
    public override void OnApply()
    {
        base.OnApply();
        LockActor();
    }

    protected override void UnlockActor()
    {
        base.UnlockActor();
        MoveToCaster();
    }

    /// <summary>
    /// HookTime is in milliseconds: 500 gives a pull of 0.5 seconds, while 50 is raised to 0.1.
    /// </summary>
    private static float CalcCostTime() => Math.Max(FightConst.Float("HookTime") / 1000, ShortestPull);

    private void LockActor()
    {
        float pullTime = CalcCostTime();
        Owner.PausePositionSync();
        Owner.Pin(pullTime);
        Owner.Attack?.SetTarget(null);
        HoldFor(pullTime);
        SetCasterBuffTime(pullTime);
    }

    private void SetCasterBuffTime(float pullTime)
    {
        var throwers = Caster.Filed(eBuffType.NetSelfBuff);
        for (int i = 0; i < throwers.Count; i++)
        {
            if (throwers[i] is NetSelfBuff { Dead: false } thrower)
                thrower.LockActor(Owner, pullTime);
        }
    }

    private void MoveToCaster()
    {
        Owner.Attack?.SetTarget(null);
        Owner.Relocate(Caster.Position);
    }
}
