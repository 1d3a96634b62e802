namespace BattleManager;

/// <summary>Casts the row's skills at each application that finds the owner at or below a share of its hit points.</summary>
public sealed class CheckHPratioBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        if (OwnerAttri.HpPercent > Row.AddAttriDynamicValue)
            return;

        foreach (int skillID in Row.AddExternSkillID)
        {
            if (!Owner.CastOnce(skillID, GetRealAtker()))
                VNLog.Error($"add skill error!skill id={skillID}");
        }
    }
}
