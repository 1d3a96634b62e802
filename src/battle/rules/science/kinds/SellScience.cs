namespace BattleManager;

/// <summary>Grants sales at the full price.</summary>
public sealed class SellScience(Player owner) : Science(owner)
{
    public override void OnBuyScience() => Owner.SellNum += FightConst.Int("SellScienceTimes");

    public override int GetLeftTimes() => Owner.SellNum - Owner.SellUse;
}
