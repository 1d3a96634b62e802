/*
 * Picks a basis by the row's CureAttr, scales it by the owner's cureRate and then by _reduce, and
 * heals the owner with the result.
 */
namespace BattleManager;

/// <summary>Heals the owner at every application.</summary>
public class CureBuff : BuffBase
{
    /// <summary>What a row with <see cref="eCureAttr.DynamicVlue"/> heals.</summary>
    protected virtual int CalcCureValue() => 0;

    public override void OnApply()
    {
        base.OnApply();
        if (Row.CureValue < 0)
            return;

        // A dynamic row heals 0 unless a subclass overrides CalcCureValue.
        float value = Row.CureAttr switch
        {
            eCureAttr.SelfCurHp => PercentOf(Caster.Stats.CurHp),
            eCureAttr.TargetCurHp => PercentOf(OwnerAttri.CurHp),
            eCureAttr.SelfMaxHp => PercentOf(Caster.Stats.MaxHp),
            eCureAttr.TargetMaxHp => PercentOf(OwnerAttri.MaxHp),
            eCureAttr.SelfBaseAtk => PercentOf(Caster.Stats.BaseAtk),
            eCureAttr.SelfCurAtk => PercentOf(Caster.Stats.GetCurAtk()),
            eCureAttr.DynamicVlue => Math.Max(CalcCureValue(), 0),
            _ => Row.CureValue,
        };
        // A cureRate of 50 turns 200 into 300; below -100 the product is negative, and the Max
        // that follows makes it 0 rather than a wound.
        value *= (OwnerAttri.Get(AttriType.cureRate) + 100) / 100;
        OwnerAttri.RecoverHp(_reduce * Math.Max(value, 0));
    }

    private float PercentOf(float basis) => Row.CureValue * (basis / 100);
}
