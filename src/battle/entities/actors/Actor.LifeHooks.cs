namespace BattleManager;

// The hooks of birth, death and relive.
public partial class Actor
{
    /// <summary>A new creature stands on its line.</summary>
    public event Action? ActorCreateEvent;

    /// <summary>Every component has been updated.</summary>
    public event Action<float>? ActorUpdateEvent;

    /// <summary>One step after <see cref="Init"/>.</summary>
    public event Action? ActorBuildDoneEvent;

    /// <summary>A hit left this actor without hit points; it may still be healed.</summary>
    public event Action<Actor>? ActorAfterDeadlyDamEvent;

    /// <summary>This actor began to die; it may still relive. Carries the killer.</summary>
    public event Action<Actor>? ActorAfterDeadEvent;

    /// <summary>The chance to relive at once, after the deadly hit.</summary>
    public event Action<Actor>? ActorReliveImmEvent;

    /// <summary>A dead delay has two steps left.</summary>
    public event Action? ActorDeadDelayReliveEvent;

    /// <summary>A buff is about to revive this actor.</summary>
    public event Action? ActorBeforeReliveEvent;

    /// <summary>The death is final; raised just before <see cref="ActorDeadEvent"/>.</summary>
    public event Action<Actor>? ActorDeadBeforeEvent;

    /// <summary>The final death, raised once. Carries the killer, or the actor itself when it has none.</summary>
    public event Action<Actor>? ActorDeadEvent;

    /// <summary>This actor is being taken out of play, with or without a death.</summary>
    public event Action? ActorDeposeEvent;

    public void OnActorCreate() => ActorCreateEvent?.Invoke();

    public void OnActorUpdateEvent(float deltaTime) => ActorUpdateEvent?.Invoke(deltaTime);

    public void OnActorBuildDoneEvent() => ActorBuildDoneEvent?.Invoke();

    public void OnActorAfterDeadlyDamEvent(Actor actor) => ActorAfterDeadlyDamEvent?.Invoke(actor);

    public void OnActorReliveImmEvent(Actor actor) => ActorReliveImmEvent?.Invoke(actor);

    public void OnActorDeadDelayReliveEvent() => ActorDeadDelayReliveEvent?.Invoke();

    public void OnActorBeforeReliveEvent() => ActorBeforeReliveEvent?.Invoke();

    public void OnActorDeposeEvent() => ActorDeposeEvent?.Invoke();

    public void OnActorAfterDeadEvent() => ActorAfterDeadEvent?.Invoke(Killer ?? this);
}
