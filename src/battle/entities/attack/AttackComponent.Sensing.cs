namespace BattleManager;

// The choice of a target.
public partial class AttackComponent
{
    public const int ExcludeNobody = -1;

    /// <summary>The flag of <see cref="CanSenseTarget"/> that passes over enemies immune to this actor's attack.</summary>
    public const int SkipImmune = 1;

    private const float SenseRange = 15;

    public bool IsInSenceRange(Actor other) =>
        Vector3.DistanceSquared(other.Position, _actor.Position) <= SenseRange * SenseRange;

    public static bool IsBeIgnoredActor(Actor? actor) => actor?.Attri?.IsBeIgnored() == true;

    public bool IsDisBeIgnoredActor() => Attributes.IsDisBeIgnored();

    /// <summary>The other hides from attackers, and this one cannot see through that.</summary>
    public bool Overlooks(Actor other) => IsBeIgnoredActor(other) && !IsDisBeIgnoredActor();

    /// <summary>The nearest enemy neighbour; a god or king only when there is nobody else.</summary>
    public virtual Actor? CanSenseTarget(int excludedActors, int immuneFlag)
    {
        if (Attributes.IsIgnoreTarget() || _actor.Neighbours is not { } neighbours)
            return null;
        if (Attributes.IsTaunt() && Target is { Dead: false } && Target.MyBattleLine == _actor.MyBattleLine)
            return Target;
        if (_actor.BuildingData is not { } row)
        {
            VNLog.Error($"CanSenseTarget : config error!id={_actor.DataID}");
            return null;
        }

        bool skipImmune = (immuneFlag & SkipImmune) != 0;
        Vector3 position = _actor.Position;
        Actor? nearest = null;
        Actor? lastResort = null;
        float nearestDistance = float.MaxValue;
        foreach (Actor other in neighbours.Targets)
        {
            float distance = Vector3.DistanceSquared(other.Position, position);
            if (other.ActorType is ActorType.GodOfWar or ActorType.King)
            {
                if (Senses(neighbours, other, excludedActors))
                    lastResort = other;
            }
            else if (
                distance <= NeighbourComponent.SMALLTAEGETRANGESQR
                && distance < nearestDistance
                && Senses(neighbours, other, excludedActors)
                && !Overlooks(other)
                && !(skipImmune && other.ImmuneBuildTypeList.Contains((int)row.DmgType))
            )
            {
                nearest = other;
                nearestDistance = distance;
            }
        }
        return nearest ?? lastResort;
    }

    // The neighbourhood is smaller than the sensing radius, so that needs no test of its own.
    protected bool Senses(NeighbourComponent neighbours, Actor other, int excludedActor) =>
        neighbours.IsNeighbour(other) && other.MyBattleLine == _actor.MyBattleLine && other.ActorID != excludedActor;
}
