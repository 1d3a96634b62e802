namespace BattleManager;

/// <summary>A state in which a unit walks: to an enemy if it has one, else to what waits at the end of its line.</summary>
public abstract class MarchingState : FieldState
{
    private const int Endlessly = 10000;
    private const float StopInsideRange = 0.2f;

    // Until a unit is this near its goal (squared) it keeps to its own row, so that an army stays spread out.
    private const float CloseInDistanceSquared = 150;

    private Timer? _changeTargetTask;
    private Vector3 _tmpDes;

    protected Actor? SenseTarget { get; set; }

    /// <summary>The centre of the line's exit.</summary>
    protected Vector3 Center { get; private set; }

    private OnTime TickTask => field ??= OnTick;

    public override void OnExit()
    {
        Owner.OnActorStopMoveEvent();
        Cancel(ref _changeTargetTask);
        SenseTarget = null;
    }

    /// <summary>Runs once a period while the state is active.</summary>
    protected abstract void OnTick();

    /// <summary>The point whose distance tells whether the unit is near the king.</summary>
    protected virtual Vector3 KingApproach(Vector3 king) => king;

    protected void StartMarch(float period)
    {
        _changeTargetTask = Owner.AddTimer(period, Endlessly, TickTask);
        if (Exit is not { } exit)
            return;
        Center = exit.GetCenter();
        _tmpDes = Owner.Position with { X = Center.X };
    }

    /// <summary>Takes a new target, or none. The mover remembers it, in case it proves unreachable.</summary>
    protected void Pursue(Actor? target)
    {
        SenseTarget = target;
        if (target is not null)
            Mover.SenseTarget = target;
    }

    protected void WalkIntoRange(Actor target) =>
        Owner.OnActorMovementEvent(target.Position, Weapon.AttackRange - StopInsideRange);

    protected void WalkDownTheLine()
    {
        if (Line is GodArea area)
            WalkThrough(area);
        else if (Line.GetKing(Owner.EnemyGroup) is { } king)
            WalkToKing(king);
        else
            Owner.OnActorMovementEvent(IsFarFrom(Center) ? _tmpDes : Center, 0);
    }

    private void WalkThrough(GodArea area)
    {
        if (area.GodActor is not { Dead: false } god || god.MyGroup == Owner.MyGroup)
        {
            Owner.OnActorMovementEvent(Center, 0);
            return;
        }
        SenseTarget = god;
        WalkIntoRange(god);
    }

    private void WalkToKing(Actor king)
    {
        if (!IsFarFrom(KingApproach(king.Position)))
        {
            WalkIntoRange(king);
            return;
        }
        _tmpDes = Owner.Position with { X = king.Position.X };
        Owner.OnActorMovementEvent(_tmpDes, 0);
    }

    private bool IsFarFrom(Vector3 point) => Vector3.DistanceSquared(Owner.Position, point) > CloseInDistanceSquared;
}
