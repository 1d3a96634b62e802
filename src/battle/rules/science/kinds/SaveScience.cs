namespace BattleManager;

/// <summary>Pays gold at once and again every round.</summary>
public sealed class SaveScience(Player owner) : Science(owner)
{
    public override void OnBuyScience() =>
        Owner.ChangeMyGold(FightConst.Int("SaveMachineFirstCoin"), eGoldChange.SaveScience);

    public override void OnBattleRound() =>
        Owner.ChangeMyGold(FightConst.Int("SaveMachineThenCoin"), eGoldChange.SaveScience);
}
