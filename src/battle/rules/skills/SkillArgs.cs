namespace BattleManager;

/// <summary>What the trigger of a cast attempt hands over: an actor, an actor id, a point, or (the default) nothing.</summary>
public readonly record struct SkillArgs(Actor? Actor, int? ActorID, Vector3? Point)
{
    public static implicit operator SkillArgs(Actor? actor) => new(actor, null, null);

    public static implicit operator SkillArgs(int actorID) => new(null, actorID, null);

    public static implicit operator SkillArgs(Vector3 point) => new(null, null, point);
}
