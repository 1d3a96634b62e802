namespace BattleManager;

/// <summary>Between swings: strikes what is in reach, and otherwise sets out.</summary>
public sealed class IdleState : FieldState
{
    private bool _initDir;

    public override void OnEnter(bool sync)
    {
        Owner.ChgActorState(ActorState.Idle, sync);
        SetInitDir();
    }

    public override void OnUpdate()
    {
        if (Attributes.IsStun() || LeaveLineAtExit())
            return;

        if (ChooseTarget() is { } target && Weapon.IsInAttackRange(target))
        {
            if (Weapon.CanAttack(target))
            {
                Weapon.SetTarget(target);
                Machine.SetActiveState<AttackState>(sync: true);
            }
            Owner.Transform.LookAt(target.Transform);
        }
        else if (Attributes.Get(AttriType.moveSpeed) != 0)
        {
            Machine.SetActiveState<MoveState>(sync: true);
        }
    }

    // A unit stays with its target, but turns from a god to any defender that arrives.
    private Actor? ChooseTarget() =>
        Weapon.Target is { ActorType: not ActorType.GodOfWar } kept && IsStillThere(kept) && !Attributes.IsResetTarget()
            ? kept
            : Weapon.CanSenseTarget(AttackComponent.ExcludeNobody, AttackComponent.SkipImmune);

    /// <summary>A unit that is born on the field first faces what it has come to fight.</summary>
    private void SetInitDir()
    {
        if (_initDir)
            return;
        _initDir = true;
        if (Owner.BuildingData?.BornTime > 0 && Objective() is { } objective)
            Owner.Transform.LookAt(objective.Transform);
    }

    private Actor? Objective() =>
        Line switch
        {
            GodArea area => area.GodActor,
            NormalLine => Owner.MyBattle.GetGodArea(Owner.EnemyGroup, Line.MapType)?.GodActor,
            _ => Line.GetKing(Owner.EnemyGroup),
        };
}
