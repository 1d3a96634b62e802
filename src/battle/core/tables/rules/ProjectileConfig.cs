namespace BattleManager;

/// <summary>What units and skills shoot.</summary>
public sealed class ProjectileConfig()
    : SheetConfig<ProjectileConfig, int, DataProjectile>(Config.PATH.PROJECTILE_CONFIG, "DataProjectile:");

/// <summary>How one projectile flies and what it does on a hit.</summary>
public sealed class DataProjectile
{
    public int Id;
    public int BulletType;
    public int TYPE;
    public float Speed;
    public int FireRange;
    public int MoveType;
    public float CollisionRadius;
    public bool BulletTargeted;
    public bool HasNormalAtk;

    /// <summary>0 stands for <see cref="CommonDef.NormalBulletSkill"/>.</summary>
    public int SkillID;
    public int TargCount;
    public int TargRange;
    public int TargType;
    public int BounceSkillID;
    public float DamageLoss;
    public float AliveTime;
    public int DelayTime;
}
