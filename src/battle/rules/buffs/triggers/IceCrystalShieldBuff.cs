namespace BattleManager;

/// <summary>Thorns that answer one kind of weapon with any skill, and hand it no damage value.</summary>
public sealed class IceCrystalShieldBuff : SpikeArmourBuff
{
    protected override void Retaliate(Actor attacker)
    {
        if (attacker.Stats.WeaponType == HarmType)
            attacker.CastOnce(Row.AddSkillID, GetRealAtker());
    }
}
