using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>
/// A transform that an effect goes after. One of a pooled unit stays in place when the unit goes back to its pool, and
/// is handed to the next actor with it: it counts as gone from then on.
/// </summary>
internal readonly struct FollowedTarget
{
    private readonly UnitBase? unit;
    private readonly int life;

    public FollowedTarget(Transform? transform)
    {
        Transform = transform;
        unit = transform ? transform.GetComponentInParent<UnitBase>(includeInactive: true) : null;
        life = unit?.Lives ?? 0;
    }

    /// <summary>As it was given, whatever has become of it since.</summary>
    public Transform? Transform { get; }

    /// <summary>Null once it has been destroyed or its unit has left the life in which it was given.</summary>
    public Transform? Present => Transform && (unit is null || unit.Lives == life) ? Transform : null;
}
