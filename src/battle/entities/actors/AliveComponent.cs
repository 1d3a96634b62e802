namespace BattleManager;

/// <summary>Counts an actor's life time down; at its end the actor dies by itself, and nobody is rewarded.</summary>
public sealed class AliveComponent : ActorComponent
{
    private const float Expired = 0.001f;

    public override void Update(float deltaTime)
    {
        if (_actor.Attri?.Add(AttriType.unitLiveTime, -deltaTime) <= Expired)
            _actor.OnActorDeadEvent(_actor);
    }
}
