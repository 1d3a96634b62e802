namespace BattleManager;

/// <summary>A bursting poison that also deals its burst damage at every application.</summary>
public sealed class LotusFireBaseBuff : PoisonDragonBuff
{
    /// <summary>Lets a burst pass its strength on to the fire that it lights.</summary>
    public void SetDamageValue(int damage) => _damVal = damage > 0 ? damage : GetDamValue();

    public override void OnApply()
    {
        _isApply = true;
        SetDamageValue(_damVal);
        AddEventHandler();
        CalcDamage(_damVal);
    }
}
