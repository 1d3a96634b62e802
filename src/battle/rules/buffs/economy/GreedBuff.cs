namespace BattleManager;

/// <summary>A bounty that grows with the owner's kill streak. The streak lives on the actor, so all its greed buffs share it.</summary>
public sealed class GreedBuff : BuffBase
{
    /// <summary>Milliseconds of the element's own time.</summary>
    private long _lastKillTime;

    private int SummonPercent => Row.GreedBuffArgs[0];
    private int BaseGold => Row.GreedBuffArgs[1];
    private int GoldPerStep => Row.GreedBuffArgs[2];
    private int WindowMilliseconds => Row.GreedBuffArgs[3];
    private int LongestStreak => Row.GreedBuffArgs[4];

    public override void OnApply()
    {
        base.OnApply();
        if (Owner.Player is not null && RowHas(Row.GreedBuffArgs, 5))
            AddEventHandler();
    }

    protected override void Subscribe() => Owner.ActorFinalKillEvent += onCalcKilledGold;

    protected override void Unsubscribe() => Owner.ActorFinalKillEvent -= onCalcKilledGold;

    private void onCalcKilledGold(Actor body)
    {
        if (body is not { Attri: { } victim, Skills: not null })
            return;

        UpdateKillTime();
        if (Owner.GetCounter(eCounterID.GreedBuff) < LongestStreak)
            Owner.AddCounter(eCounterID.GreedBuff, 1);

        float factor = victim.UnitType == eUnitType.Summon ? SummonPercent / 100f : 1;
        // Wide, then held to what an int holds: past it a bounty wrapped round into a charge, and a charge into a gift.
        // A negative bounty is a charge, as the row asks.
        long gold = BaseGold + (long)(factor * Owner.GetCounter(eCounterID.GreedBuff) * GoldPerStep);
        Owner.Player?.ChangeMyGold((int)Math.Clamp(gold, int.MinValue, int.MaxValue), eGoldChange.KillUnit);
    }

    private void UpdateKillTime()
    {
        long now = (long)(TotalTime * 1000);
        if (now - _lastKillTime >= WindowMilliseconds)
            Owner.ClearCounter(eCounterID.GreedBuff);
        _lastKillTime = now;
    }
}
