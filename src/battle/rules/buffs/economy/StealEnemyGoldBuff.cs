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

        // In 64 bits: the largest amount a row can hold takes all there is rather than wrapping round to nothing, and
        // a bonus below -100 % takes nothing however large the amount.
        long wanted = (long)Row.StealEnemyGold * ((long)(int)OwnerAttri.Get(AttriType.goldGainRatio) + 100) / 100;
        if (wanted <= 0)
            return;

        int stolen = (int)Math.Min(wanted, victim.MyGold);
        if (stolen <= 0)
            return;

        thief.ChangeMyGold(stolen, GetChangeType());
        victim.ChangeMyGold(-stolen, GetChangeType());
    }

    protected virtual eGoldChange GetChangeType() => eGoldChange.Rob;
}
