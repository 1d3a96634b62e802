namespace BattleManager;

/// <summary>A cast that only cools down, counts and shows its effects.</summary>
public sealed class AddHomeAreaBuff : SkillBase
{
    public override void ExcuteTarget(Actor actor) { }
}
