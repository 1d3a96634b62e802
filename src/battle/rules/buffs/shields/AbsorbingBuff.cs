namespace BattleManager;

/// <summary>
/// The arithmetic that all shields share. Each shield sees the whole hit, whatever others have absorbed of it,
/// so two shields are both worn down by one blow.
/// </summary>
public abstract class AbsorbingBuff : BuffBase
{
    /// <summary>What is left to absorb.</summary>
    public float ShieldValue { get; protected set; }

    protected bool IsEmpty => ShieldValue < 1;

    /// <summary>The row's value, as hit points.</summary>
    protected float FullValue =>
        Row.ShieldAttr switch
        {
            eShieldAttr.TargetMaxHp => Row.ShieldValue * (OwnerAttri.MaxHp / 100),
            eShieldAttr.SelfMaxHp => Row.ShieldValue * (Caster.Stats.MaxHp / 100),
            _ => Row.ShieldValue,
        };

    /// <returns>Whether the shield held.</returns>
    protected bool Absorb(DamageSource hit, float amount)
    {
        bool held = ShieldValue > amount;
        hit.ShieldReduceHarm += held ? amount : ShieldValue;
        ShieldValue = held ? ShieldValue - amount : 0;
        return held;
    }

    /// <summary>Absorbs the base part and then the addition part, each if the row covers its attack type.</summary>
    /// <returns>Whether the shield held.</returns>
    protected bool AbsorbCovered(DamageSource hit) =>
        (!Covers(hit.A2_baseAtkType) || Absorb(hit, hit.FinalBaseAtkValue))
        && (!Covers(hit.A4_addtionAtkType) || Absorb(hit, hit.FinalAdditionAtkValue));

    private bool Covers(eAttackType attack)
    {
        foreach (var type in Row.ShieldType)
        {
            if (type == eAddHarmType.All || (int)type == (int)attack)
                return true;
        }

        return false;
    }
}
