/*
 * Carries out a normal attack from the reach test to the hit. Attack checks the target and its
 * distance, NormalAttack either launches a projectile or strikes directly, and CheckSameTarget
 * then tracks whether the actor keeps hitting the same target. The cooldown is a plain flag:
 * Attack sets it and CanAttack reads it, but Attack itself does not test it, so callers ask
 * CanAttack first.
 */
namespace BattleManager;

/// <summary>An actor's normal attack: whom to fight, whether they are in reach, how long a swing takes, and the blow.</summary>
public partial class AttackComponent : ActorComponent
{
    private const float ReachTolerance = 0.04f;

    private float _frontSwing;
    private float _totalSwing;

    public float AttackRange { get; private set; }
    public Actor? Target { get; set; }
    public bool IsInCD { get; private set; }

    /// <summary>Seconds from the start of a swing to its hit, at the current attack speed.</summary>
    public float FrontSwing => _frontSwing / SpeedFactor;
    public float TotalSwing => _totalSwing / SpeedFactor;

    private AttriComponent Attributes =>
        _actor.Attri ?? throw new InvalidOperationException("An attacker needs attributes.");

    /// <summary>
    /// The rate is a percentage on top of normal speed: 25 gives 1.25, which shortens a swing of
    /// 1.5 seconds to 1.2.
    /// </summary>
    private float SpeedFactor => Attributes.Get(AttriType.atkSpeedRate) * 0.01f + 1;

    public override void Init()
    {
        // DmgPt counts frames and is turned into seconds. The swing times are kept raw because
        // SpeedFactor is applied on each read, so a change of attack speed takes effect at once.
        _frontSwing = (_actor.BuildingData?.DmgPt ?? 0) * CommonDef.OneFrameTime;
        _totalSwing = Attributes.GetRawData(AttriType.atkSpeed);
        AttackRange = Attributes.GetRawData(AttriType.atkRound);
    }

    public void SetCD() => IsInCD = true;

    public void ResetCD() => IsInCD = false;

    public void SetTarget(Actor? target) => Target = target;

    public void ResetTarget() => Target = null;

    public bool CanAttack(Actor other) => !IsInCD && !other.Dead;

    /// <summary>
    /// Reach is measured between the edges of the bodies: with two radii of 0.5 and a range of 1,
    /// centres up to 2.04 apart are in reach.
    /// </summary>
    public bool IsInAttackRange(Actor other) =>
        other.MyBattleLine == _actor.MyBattleLine
        && Vector3.Distance(other.Position, _actor.Position)
            <= other.Transform.Radius + Transform.Radius + AttackRange + ReachTolerance;

    public void Attack(Actor? other)
    {
        if (other is null || other.Dead || !IsInAttackRange(other))
            return;

        NormalAttack(other);
        // With AirShipFlag at 1, a blow dealt outside the Attack state starts no cooldown.
        if (_actor.CurrentState == ActorState.Attack || FightConst.Int("AirShipFlag") != 1)
            SetCD();
    }

    public void NormalAttack(Actor other)
    {
        if ((eWeaponType)(int)Attributes.Get(AttriType.weaponType) == eWeaponType.Remote)
            ProjectileAttack(other, _actor.BuildingData?.MissileLeart ?? 0);
        else
            Strike(other);
        // Comes after the blow, so whatever the blow triggers still sees the previous target in
        // LastAtkActorID.
        CheckSameTarget(other);
        Attributes.Add(AttriType.noramlAtkCount, 1);
    }

    /// <summary>Launches nothing when the projectile row is missing, which its table logs.</summary>
    public void ProjectileAttack(Actor other, int bulletID)
    {
        if (other.Dead || ProjectileConfig.Instance.GetData(bulletID) is null)
            return;

        ProjectileComponent projectile = _actor.MyBattleLine.AddBullet(_actor.Position, _actor, bulletID);
        // The projectile is announced before InitProjectile gives it its attacker and target.
        _actor.OnActorCreateBulletEvent(projectile.ActorID, bulletID, _actor.ActorID, other.ActorID);
        projectile.InitProjectile(_actor, other);
    }

    private void Strike(Actor other)
    {
        _actor.OnActorStartAttackEvent(other.ActorID);
        // A stunned attacker still announces the swing, but no damage is dealt.
        if (!Attributes.IsStun())
            other.OnActorUnderAttackEvent(new DamageSource(_actor, 1, eDamageType.Normal, 0, 0, 0));
    }

    /// <summary>
    /// Hitting 7, 7 and then 9 raises nothing, then the same-target event, then the stop event. The
    /// stop event goes out before LastAtkActorID changes, and a stunned actor leaves the streak
    /// untouched.
    /// </summary>
    public void CheckSameTarget(Actor other)
    {
        if (Attributes.IsStun())
            return;
        if (_actor.LastAtkActorID == other.ActorID)
        {
            _actor.OnAttackSameTargetEvent(_actor);
            return;
        }

        if (_actor.LastAtkActorID != 0)
            _actor.OnStopAttackSameTargetEvent(_actor);
        _actor.LastAtkActorID = other.ActorID;
    }
}
