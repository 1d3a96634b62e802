namespace BattleManager;

/// <summary>Summons units whose dynamic-damage skill deals a share of the caster's attack.</summary>
public sealed class SummonDamageBuff : SummonBuff
{
    protected override void AddSummonSkill(Actor unit) =>
        unit
            .Skills?.AddSkill(Row.SummonSkill, RealAtker)
            ?.As<DynamicDamageSkill>()
            ?.SetDamageValue((int)(Caster.Stats.BaseAtk * Row.AddAttriDynamicValue / 100));
}
