namespace BattleManager;

/// <summary>Flies a projectile, casts its bullet skill on what it hits, and ends it.</summary>
public abstract class ProjectileComponent(DataProjectile config) : ActorComponent
{
    private bool _dead;

    public int ActorID => _actor.ActorID;
    public DataProjectile Config { get; } = config;

    /// <summary>The launcher; null until the launch.</summary>
    public Actor? Caster { get; private set; }

    /// <summary>Null when the skill row is missing: the projectile then flies but does nothing.</summary>
    protected BulletBase? BulletSkill { get; private set; }

    /// <summary>Null before the launch and after the end.</summary>
    protected IMovement? Movement { get; private set; }

    protected BattleSyncSystem Events => _actor.MyBattle.SyncSystem;

    public virtual void InitBulletSkill() =>
        BulletSkill = LoadSkill(Config.SkillID != 0 ? Config.SkillID : CommonDef.NormalBulletSkill);

    public virtual void InitProjectile(Actor caster, Actor target)
    {
        Caster = caster;
        Transform.Heading = caster.Transform.Heading;
    }

    /// <summary>Sends the projectile on from where it is. Only one that follows a target can be turned.</summary>
    public virtual void FireToTarget(Actor target, Actor source) { }

    public virtual void OnHitTarget(Actor target) { }

    protected virtual BulletBase CreateSkill(int skillID) => SkillFactory.CreateBullet(skillID);

    protected BulletBase? LoadSkill(int skillID)
    {
        if (SkillConfig.Instance.GetData(skillID) is null)
            return null;
        BulletBase skill = CreateSkill(skillID);
        skill.Init(skillID, _actor);
        return skill;
    }

    protected void Launch(Actor caster, int targetID, MovementArg path)
    {
        Transform.Position = path.InitPos;
        Movement = new LinearMovement();
        Movement.Set(path);
        Events.CreateBulletEvent(ActorID, Config.Id, caster.ActorID, targetID, path.InitPos);
    }

    protected virtual void Arrived()
    {
        if (_dead)
            return;
        _dead = true;
        Movement = null;
        Events.BulletDeadEvent(ActorID);
        _actor.Destroy();
    }
}
