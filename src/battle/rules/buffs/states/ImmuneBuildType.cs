namespace BattleManager;

/// <summary>Makes attackers and bouncing shots of the row's damage types pass the owner over.</summary>
public sealed class ImmuneBuildType : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        Owner.ImmuneBuildTypeList.UnionWith(Row.ImmuneBuildType);
    }

    protected override void OnBuffVanish()
    {
        Owner.ImmuneBuildTypeList.ExceptWith(Row.ImmuneBuildType);
        base.OnBuffVanish();
    }
}
