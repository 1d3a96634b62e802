namespace BattleManager;

/// <summary>
/// A bullet skill for which an actor that it has taken fails every target condition. A row without conditions can
/// therefore take the same actor again.
/// </summary>
public abstract class RememberingBullet : BulletBase
{
    private readonly HashSet<int> _hitedTargets = [];

    public override bool ValidCondition(Actor actor, eConditionType key, float value, int compare) =>
        !_hitedTargets.Contains(actor.ActorID) && base.ValidCondition(actor, key, value, compare);

    protected void MarkAsHit(int actorID) => _hitedTargets.Add(actorID);
}
