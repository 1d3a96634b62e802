/*
 * Turns one row entry into two flags, for the base and the added part of a hit, by which
 * AddHarmBuff and ReduceHarmBuff choose the fields they raise.
 */
namespace BattleManager;

/// <summary>Which parts of a hit an entry of an add-harm or reduce-harm row applies to.</summary>
internal static class HarmConditions
{
    public static (bool Base, bool Addition) Match(eAddHarmType entry, DamageSource hit, Actor target)
    {
        // These entries share their numbers with the attack types, so each part is compared by
        // itself and one may match without the other.
        if (entry is >= eAddHarmType.Normal and <= eAddHarmType.Spell)
            return ((int)entry == (int)hit.A2_baseAtkType, (int)entry == (int)hit.A4_addtionAtkType);

        // The remaining conditions concern the whole hit or its target, so both parts get the same
        // answer; an entry without an arm matches neither.
        bool holds = entry switch
        {
            eAddHarmType.All => true,
            eAddHarmType.AtkerMelee => hit.Atker.Stats.WeaponType == eWeaponType.Melee,
            eAddHarmType.AtkerRemote => hit.Atker.Stats.WeaponType == eWeaponType.Remote,
            eAddHarmType.NolmalAtk => hit.Damagetype != eDamageType.Skill,
            eAddHarmType.SkillAtk => hit.Damagetype == eDamageType.Skill,
            eAddHarmType.Light => Wears(target, eDefType.Light),
            eAddHarmType.Heavy => Wears(target, eDefType.Heavy),
            eAddHarmType.Fort => Wears(target, eDefType.Fort),
            eAddHarmType.Hero => Wears(target, eDefType.Hero),
            eAddHarmType.DeferMelee => target.Stats.WeaponType == eWeaponType.Melee,
            eAddHarmType.DeferRemote => target.Stats.WeaponType == eWeaponType.Remote,
            _ => false,
        };
        return (holds, holds);
    }

    private static bool Wears(Actor actor, eDefType armour) => (int)actor.Stats.Get(AttriType.defType) == (int)armour;
}
