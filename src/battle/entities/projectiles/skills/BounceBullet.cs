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
        // The first target was the launcher's choice, so this is where the chain learns of it.
        if (args.ActorID is { } justHit)
            MarkAsHit(justHit);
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
