namespace BattleManager;

/// <summary>A bounce that applies its own buffs the moment it picks a target, the first time at full strength.</summary>
public sealed class MagicBounceBullet : BounceBullet
{
    public override void ExcuteTarget(Actor actor)
    {
        Take(actor);
        ExcuteTargetActor(actor);
        HitedCount++;
    }
}
