namespace BattleManager;

/// <summary>Charges the owner's player once, as far as there is gold. The amount is the row's <c>StealEnemyGold</c>.</summary>
public sealed class CostItemBuff : BuffBase
{
    public override void OnApply()
    {
        if (_isApply)
            return;

        base.OnApply();
        if (Owner.Player is { } player)
            player.ChangeMyGold(-Math.Min(player.MyGold, Row.StealEnemyGold), eGoldChange.SkillExtCost);
        else
            LogSkipped("the owner has no player to charge");
    }
}
