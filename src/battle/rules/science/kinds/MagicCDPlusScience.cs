/*
 * Buying passes the negated configured rate to the inherited Hasten for the opposing player;
 * without an opponent nothing happens.
 */
namespace BattleManager;

/// <summary>Lengthens the cooldowns of the opponent's magic.</summary>
public sealed class MagicCDPlusScience(Player owner) : CooldownScience(owner)
{
    public override void OnBuyScience()
    {
        if (Owner.Line.GetGroupPlayer(Owner.EnemyGroup) is { } opponent)
            Hasten(opponent, -FightConst.Int("MagicSciencePlusRate"), mayEnd: false);
    }
}
