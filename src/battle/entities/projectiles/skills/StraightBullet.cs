namespace BattleManager;

/// <summary>Acts on whatever the row's target search finds along the projectile's way.</summary>
public sealed class StraightBullet : RememberingBullet
{
    public override void OnExcute()
    {
        foreach (Actor target in SkillTargetList)
            MarkAsHit(target.ActorID);
        base.OnExcute();
    }
}
