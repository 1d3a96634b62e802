namespace Lanes.Battle.Tests;

/// <summary>
/// One unit of a plain second reading of buffs: its hit points and its buff holder, written from the rules of the holder
/// alone. It files lasting entities in stores by buff type, ticks them frame by frame and ranks the handlers of its buff
/// events; the readings of the kinds build on it.
/// </summary>
public class PlainHolder(float maxHp, float hp)
{
    public const float Step = 0.1f;

    // Stores of filed entities by buff type, in the order in which they were made.
    private readonly List<(
        eBuffType Type,
        List<PlainEntity> Plain,
        SortedDictionary<int, PlainEntity> Ranked
    )> _stores = [];

    // Per buff event: the handlers that answer it, in the order they became active, and those registered by priority.
    private readonly Dictionary<int, (List<PlainEntity> Active, Dictionary<int, PlainEntity> Registered)> _events = [];

    private float _hp = hp;

    public float MaxHp { get; } = maxHp;

    public float Hp
    {
        get => _hp;
        set
        {
            _hp = value;
            Fallen |= value <= 0;
        }
    }

    /// <summary>Its hit points have been at 0 or below.</summary>
    public bool Fallen { get; private set; }

    /// <summary>The start of an entity: applied at once unless it waits for a first time; then filed when it lasts, or
    /// ended when it is instant.</summary>
    internal void Execute(PlainEntity entity)
    {
        if (entity.First == 0)
            entity.Apply();
        if (entity.Duration == 0)
        {
            // Instant: never filed and never vanished, so what it registered stays.
            entity.End();
            return;
        }
        int index = _stores.FindIndex(s => s.Type == entity.Type);
        if (index < 0)
        {
            _stores.Add((entity.Type, [], []));
            index = _stores.Count - 1;
        }
        var store = _stores[index];
        if (entity.Priority == 0)
            store.Plain.Add(entity);
        else
            store.Ranked.TryAdd(entity.Priority, entity);
    }

    /// <summary>Takes an ended entity out of its store: only its own entry, so that an entity that lost its place to
    /// another of the same priority takes nothing out.</summary>
    internal void Unfile(PlainEntity entity)
    {
        var store = _stores.Find(s => s.Type == entity.Type);
        if (store.Plain is null)
            return;
        if (entity.Priority != 0)
        {
            if (store.Ranked.GetValueOrDefault(entity.Priority) == entity)
                store.Ranked.Remove(entity.Priority);
        }
        else
            store.Plain.Remove(entity);
    }

    /// <summary>The first entity filed without priority in the store of a type, if any.</summary>
    internal PlainEntity? FirstUnranked(eBuffType type)
    {
        var store = _stores.Find(s => s.Type == type);
        return store.Plain is { Count: > 0 } ? store.Plain[0] : null;
    }

    /// <summary>One frame of the holder: every store in the order it was made, its plain list by index, then the
    /// live entity of the highest priority.</summary>
    public void Frame()
    {
        foreach (var store in _stores.ToList())
        {
            for (int i = 0; i < store.Plain.Count; i++)
                store.Plain[i].Tick();
            PlainEntity? top = null;
            foreach ((int priority, PlainEntity entity) in store.Ranked)
                if (priority > 0 && !entity.Dead)
                    top = entity;
            top?.Tick();
        }
    }

    /// <summary>The handlers that answer a buff event now; what they change while they run counts from the next one.</summary>
    internal List<PlainEntity> Active(int buffEvent) => _events.TryGetValue(buffEvent, out var e) ? [.. e.Active] : [];

    // An element answers once however often it is applied: a second copy of its handler would outlive its end.
    internal void Register(int buffEvent, PlainEntity entity)
    {
        if (!_events.TryGetValue(buffEvent, out var e))
            _events[buffEvent] = e = ([], []);
        if (!entity.Answering.Add(buffEvent))
            return;
        int priority = entity.Priority;
        if (priority == 0 || e.Registered.ContainsKey(priority))
        {
            e.Active.Add(entity);
            return;
        }
        int top = e.Registered.Count == 0 ? 0 : e.Registered.Keys.Max();
        e.Registered[priority] = entity;
        if (top >= priority)
            return;
        if (top > 0)
            e.Active.Remove(e.Registered[top]);
        e.Active.Add(entity);
    }

    internal void Withdraw(int buffEvent, PlainEntity entity)
    {
        entity.Answering.Remove(buffEvent);
        if (!_events.TryGetValue(buffEvent, out var e))
            return;
        int priority = entity.Priority;
        if (priority == 0)
        {
            e.Active.Remove(entity);
            return;
        }
        e.Registered.Remove(priority);
        int top = e.Registered.Count == 0 ? 0 : e.Registered.Keys.Max();
        // An ended handler never answers again: the loser of a tie stays awake under a higher priority until its end.
        if (top >= priority)
        {
            e.Active.Remove(entity);
            return;
        }
        // All handlers without priority and the one of the highest registered priority are active: one that is
        // awake already is not woken twice.
        if (top > 0 && !e.Active.Contains(e.Registered[top]))
            e.Active.Add(e.Registered[top]);
        e.Active.Remove(entity);
    }

    internal void Damage(float hp)
    {
        if (hp > 0)
            Hp += -hp;
    }

    internal void Recover(float hp)
    {
        if (hp > 0)
            Hp = MathF.Min(Hp + hp, MaxHp);
    }
}

/// <summary>One element of a row on a <see cref="PlainHolder"/>: its clocks, its tick and its end. A kind says what an
/// application does and what its end takes back.</summary>
public abstract class PlainEntity(PlainHolder holder, eBuffType type, DataBuff row)
{
    private readonly PlainHolder _holder = holder;

    public eBuffType Type { get; } = type;
    public DataBuff Row { get; } = row;
    public int Priority => Row.BuffPriority.Length > 0 ? Row.BuffPriority[0] : 0;
    public float Duration => Row.Duration[0];
    public float First => Row.FirstEffectTime.Length > 0 ? Row.FirstEffectTime[0] : 0;
    public float Interval => Row.IntervalTime.Length > 0 ? Row.IntervalTime[0] : 0;
    public bool Dead { get; private set; }
    public bool Ended { get; private set; }
    public bool Applied { get; protected set; }
    public float TotalTime { get; protected set; }
    protected float PerTime { get; set; }

    /// <summary>The buff events whose handler it has registered.</summary>
    internal HashSet<int> Answering { get; } = [];

    /// <summary>The holder's buff event that the kind answers from its first application on; 0 for none.</summary>
    protected virtual int AnsweredEvent => 0;

    public virtual void Apply()
    {
        Applied = true;
        if (AnsweredEvent != 0)
            _holder.Register(AnsweredEvent, this);
    }

    /// <summary>The kind's end; the base end marks it dead and ends its collection.</summary>
    public virtual void Vanish() => BaseVanish();

    protected void BaseVanish()
    {
        if (Dead)
            return;
        // One that never answered withdraws all the same: its end takes its priority out of the ranking.
        if (AnsweredEvent != 0)
            _holder.Withdraw(AnsweredEvent, this);
        Dead = true;
        (PerTime, TotalTime) = (0, 0);
        End();
    }

    /// <summary>The collection ends: a lasting entity leaves its store.</summary>
    public void End()
    {
        if (Ended)
            return;
        Ended = true;
        OnEnd();
        if (Duration == 0)
            return;
        _holder.Unfile(this);
    }

    /// <summary>What else the holder forgets as the collection ends.</summary>
    protected virtual void OnEnd() { }

    public virtual void Tick()
    {
        if (Dead)
            return;
        PerTime += PlainHolder.Step;
        TotalTime += PlainHolder.Step;
        if (TotalTime >= First && First != 0 && !Applied)
        {
            Apply();
            return;
        }
        if (Duration != -1 && TotalTime > Duration)
            Vanish();
        if (Applied && Interval > 0 && PerTime > Interval && !Dead)
        {
            PerTime = 0;
            Apply();
        }
    }

    /// <summary>Whether the row's shield types cover an attack type.</summary>
    protected bool Covers(eAttackType type)
    {
        foreach (eAddHarmType entry in Row.ShieldType)
            if (entry == eAddHarmType.All || (int)entry == (int)type)
                return true;
        return false;
    }
}

/// <summary>An entity whose shield value a test compares with the battle's.</summary>
public interface IPlainShield
{
    float Value { get; }
}

/// <summary>One hit on a unit of a plain reading: its two parts as dealt, what the target's buffs make of them, and
/// the parts as the target takes them.</summary>
public sealed class PlainHit
{
    public float Base;
    public eAttackType BaseType;
    public float Addition;
    public eAttackType AdditionType;
    public float Reduce = 1;
    public int Op;
    public float SkillHeal;
    public float FinalBase;
    public float FinalAddition;
    public float Absorbed;
    public float HitHeal;
    public float DefBaseRate;
    public float DefBaseValue;
    public float DefAdditionRate;
    public float DefAdditionValue;

    /// <summary>The base part, of the amount given, as the target takes it, with the ratio of the base attack type
    /// against its armour type.</summary>
    public float TakenBase(float amount, float ratio) => Taken(amount, BaseType, ratio, DefBaseRate, DefBaseValue);

    /// <summary>The addition part as the target takes it, with the ratio of its attack type against its armour type.</summary>
    public float TakenAddition(float ratio) => Taken(Addition, AdditionType, ratio, DefAdditionRate, DefAdditionValue);

    // The target's defence rate and value lower the part before the distance reduction; what is left is never below 0.
    private float Taken(float amount, eAttackType type, float ratio, float defenceRate, float defenceValue)
    {
        float taken = Armour(type) * (ratio * (0 + amount * (0 + 1 - defenceRate) - defenceValue)) * Reduce;
        return taken < 0 ? 0 : taken;
    }

    // No armour: 1 / (0 × k + 1) for every type but spell, which ignores it anyway.
    private static float Armour(eAttackType type) => type == eAttackType.Spell ? 1 : 1 / (0 * 0.06f + 1);
}
