namespace BattleManager;

// The last steps up to a god, tower or king. Its body closes the cells round it and stops a walker two steps away,
// and it never comes nearer by itself, so without these a short-armed attacker would wait out of reach for ever.
public sealed partial class MovementComponent
{
    // A search leaves a unit up to one cell from a body, and the unit may stand at the far side of its own cell.
    private const float MaxCloseInCells = 2;

    /// <summary>The standing enemy that the last search was for, if it was for one.</summary>
    private Actor? _besieged;

    private Actor? StandingEnemyAt(Vector3 position, Point cell)
    {
        foreach (Actor holder in LineMap.GetGridNode(cell.X, cell.Y).HoldingActors)
        {
            if (
                holder.ActorType != ActorType.Creature
                && holder.MyGroup != _actor.MyGroup
                && holder.Position == position
            )
                return holder;
        }
        return null;
    }

    private bool IsClosingInOn(Actor other) => other == _besieged && _actor.Attack?.IsInAttackRange(other) == false;

    /// <summary>Where the unit would touch the besieged body; null unless that is near and nobody stands in between.</summary>
    private Vector3? ContactPoint()
    {
        if (_besieged is not { } enemy || !IsClosingInOn(enemy))
            return null;

        Vector3 position = Transform.Position;
        float gap = Vector3.Distance(position, enemy.Position) - (_boundingRaduis + enemy.Transform.Radius);
        if (gap > MaxCloseInCells * LineMap.GridSize)
            return null;

        Vector3 contact = Vector3.MoveTowards(position, enemy.Position, gap);
        return checkConnectivity(position, contact) ? contact : null;
    }
}
