/*
 * Computes a hit's base and addition amounts and stores them in its DamageSource, where the
 * modifiers they use are also kept. CaculateHarm gives the attacker's buffs their turn, then the
 * defender's, and only then takes each part through its modifiers and ThroughArmour. WorkOutDamage
 * calls the hit heal and shield steps afterwards, when the final amounts are already in the
 * record.
 */
namespace BattleManager;

/// <summary>
/// The damage formulas, and the points in them at which buffs get their turn. The random draws are part of the
/// rules: none for a blinded attacker or a hit without a base part, one for a dodged hit, two otherwise.
/// </summary>
public static class Caculate
{
    /// <summary>
    /// Keeps the lowest two bits, the critical operation: of 6, binary 0110, it leaves 2,
    /// NoExecute.
    /// </summary>
    private const int OperationMask = 0b11;

    public static void CaculateHarm(DamageSource dmg, Actor defer, AttriComponent deferAttri)
    {
        dmg.Atker.Buffs?.OnAddHarmBuffEvent(dmg, defer);
        defer.Buffs?.OnReduceHarmBuffEvent(dmg);
        if (dmg.A1_baseAtkValue != 0)
            dmg.FinalBaseAtkValue = NotNegative(CalculateNomarl(dmg, defer, deferAttri) * dmg.Reduce, "普通伤害");
        // This part has no blind or dodge test, so a hit whose base part misses can still do harm.
        if (dmg.A3_addtionAtkValue != 0 && dmg.A4_addtionAtkType != 0)
            dmg.FinalAdditionAtkValue = NotNegative(CalculateAddition(dmg, deferAttri) * dmg.Reduce, "附加伤害");
        CaculateAttackCountAttri(dmg.Atker);

        float NotNegative(float harm, string kind)
        {
            // False for NaN as well as for negative harm, so both are logged and become 0.
            if (harm >= 0)
                return harm;
            VNLog.Error(
                FormattableString.Invariant($"{dmg.Atker.DataID}对{deferAttri.Get(AttriType.id)}造成{harm}{kind}")
            );
            return 0;
        }
    }

    public static void CaculateHitHeal(DamageSource dmg, Actor atker) => atker.Buffs?.OnHitHealBuffEvent(dmg);

    public static void CaculateShield(DamageSource dmg, Actor defer) => defer.Buffs?.OnShieldBuffEvent(dmg);

    public static void CaculateRelive(Actor defer) => defer.Buffs?.OnReliveBuffEvent();

    public static void CaculateAttackCountAttri(Actor atker) => atker.Buffs?.OnAttackCountAttriBuffEvent();

    public static void CaculateDodgeCountAttri(Actor defer) => defer.Buffs?.OnDodgeCountAttriBuffEvent();

    private static float CalculateNomarl(DamageSource dmg, Actor defer, AttriComponent deferAttri)
    {
        if (dmg.Atker.Attri?.IsBlinding() == true)
        {
            Miss(dmg, eFloatWordType.Blind, eDamageResult.Blind);
            return 0;
        }
        // The draw is 0 to 99, so a rate of 25 dodges on 25 of the 100 outcomes, 0 on none and 100
        // on all.
        if (deferAttri.Get(AttriType.dodgeRate) > CommonDef.Random.Next(0, 100))
        {
            Miss(dmg, eFloatWordType.Dodge, eDamageResult.Dodge);
            CaculateDodgeCountAttri(defer);
            return 0;
        }

        // The two sides' rates are summed, not multiplied: 0.5 added and 0.2 reduced give 1.3.
        float multiplier = dmg.AtkerBaseAddHarmRate + 1 - dmg.DefBaseReduceHarmRate;
        // The critical raise and the multiplier leave the flat amounts alone: a critical value of
        // 200 at 1.3, with 10 added and 20 reduced, gives 250.
        float harm = dmg.AtkerBaseAddHarmValue + CalcCrit(dmg) * multiplier - dmg.DefBaseReduceHarmValue;
        return ThroughArmour(harm, dmg.A2_baseAtkType, deferAttri);
    }

    private static float CalculateAddition(DamageSource dmg, AttriComponent deferAttri)
    {
        float multiplier = dmg.AtkerAdditionAddHarmRate + 1 - dmg.DefAdditionReduceHarmRate;
        float harm =
            dmg.AtkerAdditionAddHarmValue + dmg.A3_addtionAtkValue * multiplier - dmg.DefAdditionReduceHarmValue;
        return ThroughArmour(harm, dmg.A4_addtionAtkType, deferAttri);
    }

    private static void Miss(DamageSource dmg, eFloatWordType word, eDamageResult result)
    {
        dmg.Atker.OnActorFloatWordEvent(word, dmg.Atker.ActorID, 0);
        dmg.DamageResult = result;
    }

    /// <summary>The base value, raised when the hit is critical.</summary>
    private static float CalcCrit(DamageSource dmg)
    {
        // Drawn even when the outcome is fixed.
        int roll = CommonDef.Random.Next(0, 100);
        // An attacker without attributes gets no critical hit, not even a forced one.
        if (dmg.Atker.Attri is not { } attributes)
            return dmg.A1_baseAtkValue;

        bool critical = (eDamageOpType)(dmg.DamageOpType & OperationMask) switch
        {
            eDamageOpType.Default => attributes.Get(AttriType.critRate) > roll,
            eDamageOpType.Execute => true,
            _ => false,
        };
        if (!critical)
            return dmg.A1_baseAtkValue;
        dmg.DamageResult = eDamageResult.Crit;
        return dmg.A1_baseAtkValue * attributes.Get(AttriType.criticalDamage) / 100;
    }

    private static float ThroughArmour(float harm, eAttackType attackType, AttriComponent deferAttri)
    {
        float ratio = AttackTypeConfig.Instance.GetRatio((int)attackType, (int)deferAttri.Get(AttriType.defType));
        if (attackType == eAttackType.Spell)
            return ratio * harm;

        float defence = deferAttri.Get(AttriType.defNum) * FightConst.Float("FightConstant");
        // Both branches give 1 at zero defence. A defence of 0.5 cuts the harm to two thirds, and
        // one of -0.5 raises it to 1.5 times.
        float factor = deferAttri.Get(AttriType.defNum) >= 0 ? 1 / (defence + 1) : 1 - defence;
        return factor * (ratio * harm);
    }
}
