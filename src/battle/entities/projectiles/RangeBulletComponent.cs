namespace BattleManager;

/// <summary>A projectile that bursts where it lands, whether or not its target still lives.</summary>
public sealed class RangeBulletComponent(DataProjectile config) : NormalBulletComponent(config)
{
    protected override BulletBase CreateSkill(int skillID) => new RangeBullet();

    public override void OnHitTarget(Actor target)
    {
        BulletSkill?.CheckCondition();
        Arrived();
    }
}
