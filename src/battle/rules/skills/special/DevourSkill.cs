namespace BattleManager;

/// <summary>Gives the caster its friend buffs after every release, even one that was dropped.</summary>
public sealed class DevourSkill : SkillBase
{
    public override void OnExcute()
    {
        base.OnExcute();
        ExcuteOnOwner();
    }
}
