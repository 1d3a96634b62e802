namespace BattleManager;

/// <summary>Has the owner cast a dynamic-damage skill worth a percentage of one of the caster's attributes.</summary>
public sealed class ConvertAttriDamBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        if (Caster.Attri is not { } attri || !RowHas(Row.AddAttri, 2) || !RowHas(Row.AddNum, 1))
            return;

        var attribute = (AttriType)Row.AddAttri[0];
        bool readsRaw = Row.AddAttri[1] != 0;
        int basis = (int)(readsRaw ? attri.GetRawData(attribute) : attri.Get(attribute));
        Owner.CastDamageOnce(Row.AddSkillID, Caster, basis * (int)Row.AddNum[0] / 100);
    }
}
