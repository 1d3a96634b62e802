namespace BattleManager;

/// <summary>Grants uses of the bomb magic.</summary>
public sealed class BombScience(Player owner) : Science(owner)
{
    public override void OnBuyScience() => Owner.BombNum += FightConst.Int("BombScienceTimes");

    public override int GetLeftTimes() => Owner.BombNum - Owner.BombUse;
}
