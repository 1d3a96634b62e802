namespace BattleManager;

/// <summary>Pours its value into the owner's flame shield. It absorbs nothing itself, for nobody raises its event.</summary>
public sealed class LavaHeartBuff : ShieldBuff
{
    public override void OnApply()
    {
        base.OnApply();
        AddFlameShieldValue();
    }

    private void AddFlameShieldValue() => FlameShieldBuff.TopUp(Owner, ShieldValue);
}
