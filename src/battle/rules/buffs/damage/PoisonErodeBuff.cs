namespace BattleManager;

/// <summary>Adds one of two buffs, according to whether the owner is above a share of its hit points.</summary>
public sealed class PoisonErodeBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        if (Row.ExpandSpecial is [var threshold, var ifWounded, var ifHealthy, ..])
            Owner.Buffs?.AddBuff(
                Caster,
                null,
                (int)OwnerAttri.HpPercent > threshold ? ifHealthy : ifWounded,
                0,
                1,
                Endless
            );
    }
}
