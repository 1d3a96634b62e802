namespace BattleManager;

/// <summary>One part of an actor's behaviour. It is started when the actor is built and initialised after that.</summary>
public abstract class ActorComponent
{
    // Set the moment the component is put into a slot, before anything can call it.
    protected Actor _actor = null!;

    public Actor Owner => _actor;
    public TransformComponent Transform => _actor.Transform;

    public void SetOwner(Actor actor) => _actor = actor;

    public virtual void Start() { }

    public virtual void Init() { }

    /// <summary>Not part of the actor's step: whoever needs it calls it.</summary>
    public virtual void BeforeUpdate(float deltaTime) { }

    public virtual void Update(float deltaTime) { }

    public virtual void Deposed() { }
}
