/*
 * Marches a unit down its line, or towards a sensed enemy, until one is in range. An update tries
 * the exit, refreshes the target, then walks or engages. Engaging leads to the attack state, or to
 * idle when the weapon cannot strike yet.
 */
namespace BattleManager;

/// <summary>Walks until an enemy is in reach.</summary>
public sealed class MoveState : MarchingState
{
    private const float RetargetPeriod = 0.5f;

    // A nearer enemy that stands right beside the present one is not worth a new route.
    private const float MinRetargetDistanceSquared = 1;

    private bool _needChange = true;

    public override void OnEnter(bool sync)
    {
        Owner.ChgActorState(ActorState.Move, sync);
        StartMarch(RetargetPeriod);
    }

    public override void OnUpdate()
    {
        if (LeaveLineAtExit())
            return;

        UpdateSenseTarget();
        if (SenseTarget is not { } target)
            WalkDownTheLine();
        else if (Weapon.IsInAttackRange(target))
            Engage(target);
        else
            WalkIntoRange(target);
    }

    protected override void OnTick() => _needChange = true;

    /// <summary>
    /// A lost target is replaced at once, a valid one only while _needChange is set, which lasts
    /// until a switch uses it up. Sensing the same enemy again gives distance 0, below 1, so
    /// nothing changes.
    /// </summary>
    private void UpdateSenseTarget()
    {
        if (SenseTarget is not { } current || !IsStillThere(current))
        {
            Pursue(Sense());
        }
        else if (
            _needChange
            && Sense() is { } other
            && Vector3.DistanceSquared(other.Position, current.Position) >= MinRetargetDistanceSquared
        )
        {
            SenseTarget = other;
            _needChange = false;
        }
    }

    private Actor? Sense() => Weapon.CanSenseTarget(Mover.ExcludedActor, AttackComponent.SkipImmune);

    private void Engage(Actor target)
    {
        // Set before either switch, because the idle state looks at Weapon.Target first.
        Weapon.SetTarget(target);
        Owner.Transform.LookAt(target.Transform);
        if (Weapon.CanAttack(target))
            Machine.SetActiveState<AttackState>(sync: true);
        else
            Machine.SetActiveState<IdleState>(sync: true);
    }
}
