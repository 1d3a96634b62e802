namespace BattleManager;

/// <summary>Charges the owner's player once, as far as there is gold. The amount is the row's <c>StealEnemyGold</c>.</summary>
public sealed class CostItemBuff : BuffBase
{
    public override void OnApply()
    {
        if (_isApply)
            return;

        base.OnApply();
        // A price of 0 or less charges nothing rather than paying the player, and a purse below 0 gives nothing more.
        if (Owner.Player is { } player)
            player.ChangeMyGold(
                -Math.Clamp(Row.StealEnemyGold, 0, Math.Max(player.MyGold, 0)),
                eGoldChange.SkillExtCost
            );
        else
            LogSkipped("the owner has no player to charge");
    }
}
