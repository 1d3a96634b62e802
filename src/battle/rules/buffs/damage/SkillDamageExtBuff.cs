namespace BattleManager;

/// <summary>Skill damage by chance, likelier on a wounded owner. A miss is still delivered, as a hit of 0.</summary>
public sealed class SkillDamageExtBuff : SkillDamageBuff
{
    private int Chance => Row.ExpandSpecial[0];
    private int DamagePercent => Row.ExpandSpecial[1];
    private int WoundedPercent => Row.ExpandSpecial[2];
    private int WoundedChanceFactor => Row.ExpandSpecial[3];

    protected override void CalcDamage(float damageValue)
    {
        if (!RowHas(Row.ExpandSpecial, 4))
            return;

        bool isWounded = (int)OwnerAttri.HpPercent <= WoundedPercent;
        bool lands = (isWounded ? Chance * WoundedChanceFactor : Chance) >= CommonDef.Random.Next(1, 100);
        if (lands && isWounded && Row.SpecialEffect > 0)
            ShowSpecialEffect(Owner);

        base.CalcDamage(lands ? (int)(DamagePercent * damageValue / 100) : 0);
    }
}
