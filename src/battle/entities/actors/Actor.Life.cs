namespace BattleManager;

// From the factory to the grave.
public partial class Actor
{
    private const float BuildDoneDelay = 0.1f;

    private bool _deathAnnounced;

    /// <summary>The death is final. A unit that is only dying, and may yet relive, is not dead.</summary>
    public bool Dead { get; set; }
    public Actor? Killer { get; private set; }
    public bool IsDeadDelay { get; set; } = true;

    /// <summary>An <see cref="eDeadActionType"/>.</summary>
    public int PlayDeadAction { get; set; } = (int)eDeadActionType.Play;

    /// <summary>Ends the actor's timers. Unlike <see cref="Dead"/>, not set when a mode merely takes it out of play.</summary>
    internal bool HasDied { get; private set; }

    /// <summary>Called by the factory, before <see cref="Init"/>.</summary>
    public virtual void BuildDone()
    {
        foreach (ActorComponent? component in _components)
            component?.Start();
    }

    /// <summary>Brings the actor into play. Its creator sets player or sides, and the radius, first.</summary>
    public virtual void Init()
    {
        MyBattle.AddActorToUpdateList(this);
        if (Player is not null)
        {
            MyGroup = Player.MyGroup;
            EnemyGroup = Player.EnemyGroup;
        }
        foreach (ActorComponent? component in _components)
            component?.Init();
        AddTimer(BuildDoneDelay, 1, OnActorBuildDoneEvent);
    }

    public virtual void Update(float deltaTime)
    {
        if (Dead)
            return;
        foreach (ActorComponent? component in _components)
            component?.Update(deltaTime);
        OnActorUpdateEvent(deltaTime);
    }

    /// <summary>Starts the death; the state machine ends it with <see cref="ActorDead"/> unless the actor relives.</summary>
    public void ActorBeforeDead(Actor? atker)
    {
        Killer = atker;
        FSM?.HandlerMessage(new DieMessage());
    }

    /// <summary>Rewards the killer, if there is one, and makes the death final.</summary>
    public void ActorDead()
    {
        if (Dead || _deathAnnounced)
            return;

        Actor? killer = Killer;
        if (killer is not null)
        {
            if (killer.Player is not null)
                MyBattle.OnActorKilledReward(killer, this, 1f);
            killer.Attri?.Add(AttriType.killNum, 1);
            killer.OnActorKillEvent(this);
            killer.OnActorFinalKillEvent(this);
        }
        OnActorDeadEvent(killer ?? this);
    }

    /// <summary>Dies on the spot, with no reward and no chance to relive. An actor dies only once.</summary>
    public void OnActorDeadEvent(Actor source)
    {
        if (Dead || _deathAnnounced)
            return;

        _deathAnnounced = true;
        ActorDeadBeforeEvent?.Invoke(source);
        HasDied = true;
        ActorDeadEvent?.Invoke(source);
        Dead = true;
        CurrentState = ActorState.Dead;
        MyBattle.UpdateDeadBuildIDList(DataID);
        Destroy();
    }

    public virtual void Destroy() => LeavePlay(leaveLine: true);

    protected void LeavePlay(bool leaveLine)
    {
        OnActorDeposeEvent();
        MyBattle.RemoveActorFromUpdateList(this);
        if (leaveLine)
            MyBattleLine.RemoveActor(this);
        foreach (ActorComponent? component in _components)
            component?.Deposed();
    }
}
