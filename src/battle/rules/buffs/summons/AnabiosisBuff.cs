namespace BattleManager;

/// <summary>Summons when the owner dies; if the row names a killer, only at the hands of that kind of unit.</summary>
public sealed class AnabiosisBuff : SummonBuff
{
    public override void OnApply()
    {
        _isApply = true;
        AddEventHandler();
    }

    protected override void Subscribe() => Owner.ActorDeadBeforeEvent += ActorKilledEventHandler;

    protected override void Unsubscribe() => Owner.ActorDeadBeforeEvent -= ActorKilledEventHandler;

    private void ActorKilledEventHandler(Actor? killer)
    {
        if (Row.KillerID == 0 || killer?.DataID == Row.KillerID)
            DoSummon();
    }
}
