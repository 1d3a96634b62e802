namespace BattleManager;

/// <summary>A god's attributes: its attack is scaled like its hit points.</summary>
public sealed class GodAttriComponent : AttriComponent
{
    protected override void InitRawData(DataBuilding row, GroupDef group, int level)
    {
        base.InitRawData(row, group, level);
        SetRawData(AttriType.atkValue, _actor.GetAtkRatio(group) * GetRawData(AttriType.atkValue) / 100);
    }
}
