namespace BattleManager;

/// <summary>Charges the owner's player once, as far as there is gold. The amount is the row's <c>StealEnemyGold</c>.</summary>
public sealed class CostItemBuff : BuffBase
{
    public override void OnApply()
    {
        if (_isApply)
            return;

        base.OnApply();
        if (Owner.Player is not { } player)
        {
            LogSkipped("the owner has no player to charge");
            return;
        }

        // The smaller of the purse and the amount, as every copy of the battle charges it: a negative amount pays the
        // player, and a purse below 0 is paid back to 0. Wide, then held to what an int holds, so that the least int
        // pays the most rather than wrapping round into a charge.
        long cost = Math.Min(player.MyGold, Row.StealEnemyGold);
        player.ChangeMyGold((int)Math.Clamp(-cost, int.MinValue, int.MaxValue), eGoldChange.SkillExtCost);
    }
}
