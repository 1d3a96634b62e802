/*
 * A ranged hit starts a jump: the skill is cast, the cooldown set, the owner pinned with its
 * position sync paused, and a timer started that calls MoveToTarget after JumpDelay. A pending
 * timer marks a jump in progress and blocks a second one. MoveToTarget ends the effect and the
 * pause, then relocates the owner if both sides are still fit.
 */
namespace BattleManager;

/// <summary>The owner answers a ranged hit by appearing beside the shooter.</summary>
public sealed class TeleportAfterHurtBuff : OwnerHurtBuff
{
    /// <summary>The owner is free again this long before it arrives.</summary>
    private const float LockLead = 0.05f;

    private static readonly Vector3 Beside = new(-1, 0, -1);

    private Timer? _moveTimer;
    private Actor? _targetActor;

    // Both in milliseconds of the element's own ticks.
    private int _CD;
    private int _curTime;

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        _curTime += TickMilliseconds;
    }

    protected override void OnBuffVanish()
    {
        RemoveEventHandler();
        // A pending jump is completed at once, which also resumes the position sync. The timer is
        // disposed first so that it cannot fire later.
        if (_moveTimer is not null)
        {
            _moveTimer.DeposeTimer();
            MoveToTarget();
        }

        base.OnBuffVanish();
    }

    protected override void ActorAfterHurtEventHandler(DamageSource hit)
    {
        if (hit.Atker.Stats.WeaponType != eWeaponType.Remote)
            return;

        // Stored before the checks, so a ranged hit during the delay redirects the pending jump to
        // the newest shooter.
        _targetActor = hit.Atker;
        if (CheckActorState() is null || _moveTimer is not null || InCD())
            return;

        TriggerExtSkill();
        SetCD();
        DisableActorMove();
        AddBuffEffect();
        _moveTimer = Owner.MyBattle.TimerSystem.AddTimer(Row.JumpDelay, 1, MoveToTarget, null);
    }

    private void MoveToTarget()
    {
        // Comes before the target check, so the effect and the pause end even when the jump is
        // dropped.
        RemoveBuffEffect();
        EnableActorMove();
        _moveTimer = null;
        if (CheckActorState() is not { } target)
            return;

        Owner.Attack?.SetTarget(target);
        Owner.Relocate(target.Position + Beside);
    }

    /// <summary>Forgets the target unless both it and the owner are fit for the jump.</summary>
    private Actor? CheckActorState() =>
        _targetActor = _targetActor is { Dead: false } && !Owner.IsDyingOrDead ? _targetActor : null;

    private bool InCD() => _curTime < _CD;

    /// <summary>
    /// With a ResetTime of 5 at tick time 4000, hits are ignored until 9000. Both fields start at
    /// 0, so no cooldown holds back the first jump.
    /// </summary>
    private void SetCD() => _CD = _curTime + Row.ResetTime * 1000;

    private void TriggerExtSkill() => Owner.CastOnce(Row.AddSkillID, GetRealAtker());

    private void DisableActorMove()
    {
        Owner.Pin(Row.JumpDelay - LockLead);
        Owner.PausePositionSync();
    }

    private void EnableActorMove() => Owner.ResumePositionSync();

    private void AddBuffEffect() => ShowSpecialEffect(Owner);

    private void RemoveBuffEffect()
    {
        if (Row.SpecialEffect != 0)
            Owner.Sync?.actorCreateEffect(-Row.SpecialEffect);
    }
}
