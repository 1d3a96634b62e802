namespace BattleManager;

/// <summary>A poison that strikes when it runs out, and bursts (once) if its carrier dies with it or of it.</summary>
public class PoisonDragonBuff : SkillDamageBuff
{
    /// <summary>The damage of the burst.</summary>
    protected int _damVal;

    private bool _isAddBuf;
    private bool _carrierDied;

    public override void OnApply()
    {
        _isApply = true;
        _damVal = GetDamValue();
        AddEventHandler();
    }

    protected int GetDamValue() => (int)(Caster.Stats.BaseAtk * Row.AddAttriDynamicValue / 100);

    protected override void Subscribe() => Owner.ActorDeadBeforeEvent += ActorKilledEventHandler;

    protected override void Unsubscribe() => Owner.ActorDeadBeforeEvent -= ActorKilledEventHandler;

    protected override void OnBuffVanish()
    {
        RemoveEventHandler();
        if (!_carrierDied)
        {
            CalcDamage(Row.DamageValue);
            if (Owner.CurrentState == ActorState.Dying)
                AddBuff();
        }

        base.OnBuffVanish();
    }

    private void ActorKilledEventHandler(Actor? killer)
    {
        _carrierDied = true;
        AddBuff();
        Vanish();
    }

    /// <summary>The burst.</summary>
    private void AddBuff()
    {
        if (_isAddBuf || !Owner.CastDamageOnce(Row.AddSkillID, RealAtker, _damVal))
            return;

        _isAddBuf = true;
        ShowSpecialEffect(Owner);
    }
}
