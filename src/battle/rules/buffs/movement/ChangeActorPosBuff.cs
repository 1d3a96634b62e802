namespace BattleManager;

/// <summary>Puts the owner next to the caster. The row's <c>DamageValue</c> is the offset on both ground axes.</summary>
public sealed class ChangeActorPosBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        Owner.Attack?.SetTarget(null);
        Owner.Relocate(Caster.Position + new Vector3(Row.DamageValue, 0, Row.DamageValue));
    }
}
