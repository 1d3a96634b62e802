namespace BattleManager;

/// <summary>A state in which a unit looks for enemies and may leave its line on foot.</summary>
public abstract class FieldState : FSMState
{
    protected BaseLine Line => Owner.MyBattleLine;

    /// <summary>The area at the enemy's end in which the unit leaves its line.</summary>
    protected RectangleArea? Exit => Line.TeleportArea.GetValueOrDefault(Owner.EnemyGroup);

    /// <summary>Breaks out of a lane, or out of a god area whose god has fallen, if the unit stands at its exit.</summary>
    protected bool LeaveLineAtExit()
    {
        if (Line.LineType == LineType.KingLine || Exit?.IsInArea(Owner.Position) != true)
            return false;
        if (Line is GodArea area && !area.GodIsDead())
            return false;

        OnLeavingLine();
        if (Line is GodArea)
            Owner.OnActorChangeGodAreaEvent();
        else
            Owner.OnActorBreakoutEvent();
        Machine.SetActiveState<IdleState>(sync: true);
        return true;
    }

    protected virtual void OnLeavingLine() => Owner.LastAtkActorID = 0;

    protected bool IsStillThere(Actor target) => !IsActorDead(target) && target.MyBattleLine == Line;
}
