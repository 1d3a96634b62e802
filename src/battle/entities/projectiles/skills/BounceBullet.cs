namespace BattleManager;

/// <summary>Sends the projectile on to another target, and weakens its next hit.</summary>
public class BounceBullet : RememberingBullet
{
    private BulletBase? _damageBullet;

    protected int HitedCount { get; set; }

    public override void SetDamageBullet(BulletBase? bullet) => _damageBullet = bullet;

    /// <param name="args">The id of the actor that was just hit.</param>
    public override bool CheckCondition(SkillArgs args = default)
    {
        // Only the targets that this skill took are remembered: the launcher's choice is not one of them, so the chain
        // may come back to it. The target type leaves out the actor just hit.
        GetTarget(args);
        if (Owner.Projectile is not { Caster: { BuildingData: { } row } caster } projectile)
            return false;

        foreach (Actor target in SkillTargetList)
        {
            if (target.ImmuneBuildTypeList.Contains((int)row.DmgType))
                continue;
            projectile.FireToTarget(target, caster);
            Owner.MyBattle.SyncSystem.SyncBulletNewPos(Owner.ActorID, target.ActorID);
            ExcuteTarget(target);
            return true;
        }
        return false;
    }

    public override void ExcuteTarget(Actor actor)
    {
        HitedCount++;
        Take(actor);
        _damageBullet?.AtkReduce = AtkReduce;
    }

    protected void Take(Actor actor)
    {
        float lossPercent = Owner.Projectile?.Config.DamageLoss ?? 0;
        AtkReduce = MathF.Max(0, lossPercent * HitedCount / -100 + 1);
        MarkAsHit(actor.ActorID);
    }
}
