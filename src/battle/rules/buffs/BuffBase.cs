namespace BattleManager;

/// <summary>
/// One element of a buff on one actor. The base keeps the clocks, the aura test and the end of life;
/// a kind says what an application does and what its end takes back.
/// </summary>
public abstract partial class BuffBase
{
    /// <summary>The duration of an element that never ends by time.</summary>
    public const float Endless = -1;

    /// <summary>The row that marks its owner as standing in its own base.</summary>
    private const int InBaseBuffID = 3900000;

    /// <summary>What one tick adds to the kinds that keep a clock of their own.</summary>
    protected const int TickMilliseconds = 100;

    protected float _perTime;
    protected bool _isApply;

    /// <summary>The share of its strength that a damaging or healing kind delivers.</summary>
    protected float _reduce;

    private eBuffType _myBuffType;
    private int _addPriority;
    private bool _isVanishing;

    /// <summary>A serial number, unique in the process.</summary>
    public int TestBuffID { get; internal set; }

    public Actor Owner
    {
        get => field ?? throw Uninitialised();
        private set;
    }

    public Actor Caster
    {
        get => field ?? throw Uninitialised();
        private set;
    }

    public bool Dead { get; set; }

    /// <summary>Seconds since the element was executed.</summary>
    public float TotalTime { get; set; }

    public float FixDuring { get; set; }

    /// <summary>The duration that the element began with, whatever has changed <see cref="FixDuring"/> since.</summary>
    public float CfgFixDuring { get; private set; }

    /// <summary>False for an element that lost its add-priority group: it is filed but not started.</summary>
    public bool CanExecute { get; set; } = true;

    /// <summary>The enemy who is credited with what the buff does, if the holder recorded one.</summary>
    public Actor? RealAtker { get; set; }

    public int[] BuffEffects => Row.Effects;

    /// <summary>False for an element that has no effect on its owner: it only counts as one element.</summary>
    internal bool IsInitialised { get; private set; }

    /// <summary>The collection no longer waits for this element: it is dead or was never meant to last.</summary>
    internal bool IsSpent { get; set; }

    protected internal BuffElement Element { get; private set; }

    protected DataBuff Row
    {
        get => field ?? throw Uninitialised();
        private set;
    }

    protected AttriComponent OwnerAttri => Owner.Stats;

    private BuffCollection Collection
    {
        get => field ?? throw Uninitialised();
        set;
    }

    public eBuffType GetBuffType() => _myBuffType;

    public virtual void SetBuffType(eBuffType type) => _myBuffType = type;

    public float GetDuration() => FixDuring;

    public BuffCollection GetBuffCollection() => Collection;

    public void SetAddPriority(int priority) => _addPriority = priority;

    /// <summary>Receives all the targets of the cast that added the buff, if its skill hands them over.</summary>
    public virtual void AddTargetList(List<Actor>? targetList) { }

    public void OnInit(
        Actor owner,
        Actor caster,
        float reduce,
        DataBuff config,
        int index,
        BuffCollection buffCollection,
        float fixDuring
    )
    {
        Collection = buffCollection;
        Owner = owner;
        Caster = caster;
        Row = config;
        Element = new BuffElement(config, index);
        _reduce = reduce;
        FixDuring = CfgFixDuring = fixDuring == Endless ? Element.Duration : fixDuring;
        IsInitialised = true;

        if (config.ID == InBaseBuffID)
            owner.IsInBase = true;
    }

    public void FirstExecute()
    {
        if (Element.FirstEffectTime == 0)
            OnApply();

        // Also for an element that has just ended in that application: its effect then plays as an instant one's does.
        if (Element.Effect != 0)
            Owner.OnActorCreateEffectEvent(Element.Effect);
    }

    public virtual void OnApply() => _isApply = true;

    public virtual void Update(float deltaTime)
    {
        if (Dead)
            return;

        if (Element.IsAureole && !CheckInArea())
            Vanish();

        _perTime += deltaTime;
        TotalTime += deltaTime;

        if (!_isApply && !Dead && Element.FirstEffectTime != 0 && TotalTime >= Element.FirstEffectTime)
        {
            OnApply();
            return;
        }

        if (HasRunOut)
            Vanish();

        if (_isApply && !Dead && Element.IntervalTime > 0 && _perTime > Element.IntervalTime)
        {
            _perTime = 0;
            OnApply();
        }
    }

    /// <summary>Ends the element. A kind's undo runs once, even if it sets off something that ends the element again.</summary>
    public void Vanish()
    {
        if (_isVanishing)
            return;

        if (Dead)
        {
            OnVanishAgain();
            return;
        }

        _isVanishing = true;
        OnBuffVanish();
        _isVanishing = false;
    }

    /// <summary>The actor to credit with a kill or a granted skill.</summary>
    public virtual Actor GetRealAtker(Actor? extActor = null)
    {
        bool hasEnemySource = RealAtker is not null && RealAtker.MyGroup != Owner.MyGroup;
        return (extActor ?? (hasEnemySource ? RealAtker : null) ?? Caster).Principal;
    }

    protected bool HasRunOut => FixDuring != Endless && TotalTime > FixDuring;

    /// <summary>What the end of the element does. To end it, call <see cref="Vanish"/>.</summary>
    protected virtual void OnBuffVanish()
    {
        RemoveEventHandler();
        StopAnswering();
        if (Dead)
            return;

        Dead = true;
        Collection.NotifyEntityDead(this);
        _perTime = TotalTime = 0;

        if (Element.Effect != 0)
            Owner.OnActorCreateEffectEvent(-Element.Effect);
        if (Row.ID == InBaseBuffID)
            Owner.IsInBase = false;
        if (_addPriority > 0)
            Collection.BuffComponent.RmvAddPriority(_addPriority);

        Collection.CheckDestroy();
    }

    /// <summary>Whether a column of the row has the entries that the kind is about to read. Logs if not.</summary>
    protected bool RowHas(
        Array column,
        int entries,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(column))] string name = ""
    )
    {
        if (column.Length >= entries)
            return true;

        LogSkipped($"{name} needs {entries} entries");
        return false;
    }

    protected void LogSkipped(string reason) => VNLog.Error($"[{GetType().Name}] buff {Row.ID}: {reason}");

    /// <summary>Shows the row's special effect on an actor, if it names one.</summary>
    protected void ShowSpecialEffect(Actor actor)
    {
        if (Row.SpecialEffect != 0)
            actor.Sync?.actorCreateEffect(Row.SpecialEffect);
    }

    /// <summary>Books a kill that bypasses the damage formulas, before the owner is told to die.</summary>
    /// <remarks>The caster's own row decides whether the death is shown: a projectile has none, so it never hides one.</remarks>
    protected void RecordExecution()
    {
        if (Caster.BuildingData is { KilleePlayDeadAct: 0 })
            Owner.PlayDeadAction = (int)eDeadActionType.None;
        if (Caster.Player is { } player)
            player.GarrisonKill++;
    }

    private InvalidOperationException Uninitialised() => new($"This {GetType().Name} was never initialised.");
}
