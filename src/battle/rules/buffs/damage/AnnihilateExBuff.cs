namespace BattleManager;

/// <summary>Devours the owner and heals the caster by the hit points it had left.</summary>
public sealed class AnnihilateExBuff : AnnihilateBuff
{
    protected override void RecoverHP(int hp)
    {
        if (hp > 0 && Caster.Attri is { } attri)
            attri.SetHp(Math.Min(attri.CurHp + hp, attri.MaxHp));
    }
}
