namespace BattleManager;

/// <summary>
/// One hit, in two parts: the base part is the attacker's own attack, which can miss or be critical; the addition
/// part is skill damage. It is delivered with <see cref="Actor.OnActorUnderAttackEvent"/>.
/// </summary>
public sealed class DamageSource(
    Actor atker,
    float reduce,
    eDamageType damageType,
    float addtionAtkValue,
    eAttackType addtionAtkType,
    float skillHitHealValue
)
{
    public Actor Atker { get; set; } = atker;
    public eDamageType Damagetype { get; set; } = damageType;

    /// <summary>0 leaves the base part out.</summary>
    public float A1_baseAtkValue { get; set; } = atker.Attri?.GetCurAtk() ?? 0;
    public eAttackType A2_baseAtkType { get; set; } = (eAttackType)(int)(atker.Attri?.Get(AttriType.atkType) ?? 0);
    public float A3_addtionAtkValue { get; set; } = addtionAtkValue;
    public eAttackType A4_addtionAtkType { get; set; } = addtionAtkType;

    /// <summary>Scales both parts; 1 is full damage.</summary>
    public float Reduce { get; set; } = reduce;

    /// <summary>Two-bit <see cref="eDamageOpType"/> values, at the places that <see cref="eDamageTypeOffset"/> names.</summary>
    public int DamageOpType { get; set; }
    public float SkillHitHealValue { get; set; } = skillHitHealValue;

    // Filled in by both sides' buffs and by the formulas during a delivery. The rates are fractions.
    public float AtkerBaseAddHarmRate { get; set; }
    public float AtkerBaseAddHarmValue { get; set; }
    public float DefBaseReduceHarmRate { get; set; }
    public float DefBaseReduceHarmValue { get; set; }
    public float AtkerAdditionAddHarmRate { get; set; }
    public float AtkerAdditionAddHarmValue { get; set; }
    public float DefAdditionReduceHarmRate { get; set; }
    public float DefAdditionReduceHarmValue { get; set; }
    public float ShieldReduceHarm { get; set; }
    public float HitHealValue { get; set; }
    public float FinalBaseAtkValue { get; set; }
    public float FinalAdditionAtkValue { get; set; }
    public eDamageResult DamageResult { get; set; } = eDamageResult.Normal;

    /// <summary>Forgets the last delivery, so that one record can be delivered again.</summary>
    public void InitBaseData()
    {
        AtkerBaseAddHarmRate = AtkerBaseAddHarmValue = DefBaseReduceHarmRate = DefBaseReduceHarmValue = 0;
        AtkerAdditionAddHarmRate = AtkerAdditionAddHarmValue = 0;
        DefAdditionReduceHarmRate = DefAdditionReduceHarmValue = 0;
        ShieldReduceHarm = HitHealValue = FinalBaseAtkValue = FinalAdditionAtkValue = 0;
        DamageResult = eDamageResult.Normal;
    }
}
