namespace BattleManager;

/// <summary>Acts on the actor that the projectile hit, if it meets the row's conditions.</summary>
public sealed class NormalBullet : BulletBase
{
    public override void GetTarget(SkillArgs args)
    {
        SkillTargetList.Clear();
        if (args.Actor is { } hit && CheckTargetAttri(hit) && SpecialCheck(hit))
            SkillTargetList.Add(hit);
    }
}
