namespace BattleManager;

/// <summary>Moves gold from the opponent to the caster's player, as far as the opponent has any.</summary>
public class StealEnemyGoldBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        if (Row.StealEnemyGold <= 0)
            return;

        if (Caster.Player is not { } thief || Caster.Opponent is not { } victim)
        {
            VNLog.Error("[StealEnemyGoldBuff]cant get enemy!");
            return;
        }

        // In 64 bits: the largest amount a row can hold takes all there is rather than wrapping round to nothing.
        long wanted = (long)Row.StealEnemyGold * ((int)OwnerAttri.Get(AttriType.goldGainRatio) + 100) / 100;
        int stolen = (int)Math.Min(wanted, victim.MyGold);
        if (stolen <= 0)
            return;

        thief.ChangeMyGold(stolen, GetChangeType());
        victim.ChangeMyGold(-stolen, GetChangeType());
    }

    protected virtual eGoldChange GetChangeType() => eGoldChange.Rob;
}
