namespace BattleManager;

/// <summary>The living allies and enemies that stand near an actor on its line.</summary>
public sealed class NeighbourComponent : ActorComponent
{
    /// <summary>The squared radius of the neighbourhood.</summary>
    public const float SMALLTAEGETRANGESQR = 150;

    /// <summary>The line's own list of the enemy side, near or far.</summary>
    public List<Actor> Targets { get; private set; } = [];

    /// <summary>The line's own list of this actor's side, near or far.</summary>
    public List<Actor> Allies { get; private set; } = [];

    /// <summary>Every read refills the same list.</summary>
    public List<Actor> MyNeighbours => Refill(field ??= [], Allies);

    /// <inheritdoc cref="MyNeighbours"/>
    public List<Actor> EnemyNeighbours => Refill(field ??= [], Targets);

    public override void Init()
    {
        TakeLists();
        _actor.ActorChangeBattleLineEvent += TakeLists;
        _actor.ActorChangeGroupEvent += TakeLists;
    }

    /// <summary>For scans that walk <see cref="Targets"/> or <see cref="Allies"/> themselves and need no list.</summary>
    public bool IsNeighbour(Actor other) =>
        Vector3.DistanceSquared(other.Position, _actor.Position) <= SMALLTAEGETRANGESQR
        && other != _actor
        && !other.Dead;

    private List<Actor> Refill(List<Actor> neighbours, List<Actor> side)
    {
        neighbours.Clear();
        foreach (Actor other in side)
        {
            if (IsNeighbour(other))
                neighbours.Add(other);
        }
        return neighbours;
    }

    private void TakeLists()
    {
        Targets = _actor.GetBattleLineActors(_actor.EnemyGroup);
        Allies = _actor.GetBattleLineActors(_actor.MyGroup);
    }
}
