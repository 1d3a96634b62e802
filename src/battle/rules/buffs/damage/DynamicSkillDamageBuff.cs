namespace BattleManager;

/// <summary>
/// Deals what a <see cref="DynamicDamageSkill"/> hands over. That arrives only after the element has started,
/// so a row needs a first effect time or an interval to deal anything.
/// </summary>
public sealed class DynamicSkillDamageBuff : SkillDamageBuff
{
    private int _damVal;

    public void SetDamageValue(int damage) => _damVal = damage;

    public override void OnApply()
    {
        _isApply = true;
        if (_damVal > 0)
            CalcDamage(_damVal);
    }
}
