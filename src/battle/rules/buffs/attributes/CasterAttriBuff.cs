namespace BattleManager;

/// <summary>Heals the caster when the owner dies, unless the caster carries a <see cref="CommonFlagBuff"/>.</summary>
public sealed class CasterAttriBuff : OwnerDeathBuff
{
    private const float LongPast = 100;

    protected override void ActorKilledEventHandler(Actor? killer)
    {
        if (Caster.Attri is { } attri && !HasCDBuff() && RowHas(Row.AddNum, 1))
        {
            int healed = (int)(attri.CurHp + Row.AddNum[0] * attri.MaxHp / 100);

            // Not SetHp: the rate, which the players are sent and skills sort by, waits for the next hit or cure.
            attri.Set(AttriType.curHp, Math.Min(healed, attri.MaxHp));
            AddCDBuff();
        }

        RemoveEventHandler();
        TotalTime = FixDuring + LongPast;
    }

    private bool HasCDBuff() => Caster.Filed(eBuffType.CommonFlagBuff).Count > 0;

    /// <summary>The row's skill is what puts the flag on the caster.</summary>
    private void AddCDBuff() => Caster.CastOnce(Row.AddSkillID, Caster);
}
