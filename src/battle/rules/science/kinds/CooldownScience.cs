namespace BattleManager;

/// <summary>Changes how fast a player's magic cools down, for the running cooldowns as well as the later ones.</summary>
public abstract class CooldownScience(Player owner) : Science(owner)
{
    /// <param name="percent">The share of each full cooldown to take off; negative to add.</param>
    /// <param name="mayEnd">
    /// Whether a cooldown that this leaves at nothing ends. Only the buyer's own science ends one: the opponent's
    /// shifts it by whatever the rows give and leaves it running.
    /// </param>
    protected static void Hasten(Player player, float percent, bool mayEnd)
    {
        if (player.MagicActor is not { Attri: { } attri, Skills: { } holder })
            return;

        float before = attri.Get(AttriType.cdTimeRate);
        float after = attri.Set(AttriType.cdTimeRate, before + percent);
        foreach (var magic in holder.UnitAllSkills.Values)
        {
            if (magic is OrderMagic || magic.CurCDTime <= 0)
                continue;

            float shift = (after - before) * magic.SkillData.CD * 0.01f;
            if (mayEnd)
                magic.CountDown(shift);
            else
                magic.CurCDTime -= shift;
            magic.OnForceActorSkillUpdate();
        }
    }
}
