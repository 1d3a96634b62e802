namespace BattleManager;

/// <summary>Shortens the cooldowns of the buyer's magic.</summary>
public sealed class MagicSkillScience(Player owner) : CooldownScience(owner)
{
    public override void OnBuyScience() => Hasten(Owner, FightConst.Int("MagicSkillCDRate"), mayEnd: true);
}
