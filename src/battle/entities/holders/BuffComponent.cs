namespace BattleManager;

/// <summary>Carries an actor's buffs: decides whether an application stacks, refreshes or replaces, and ticks them.</summary>
public sealed partial class BuffComponent : ActorComponent
{
    private const int Unlimited = -1;

    private readonly List<Actor> _targetList = [];
    private readonly List<BuffEntityList> _storesToTick = [];

    /// <summary>The live applications, oldest first.</summary>
    public List<BuffCollection> BuffList { get; } = [];

    /// <summary>The lasting entities by type. A store is never removed once it is made.</summary>
    public Dictionary<eBuffType, BuffEntityList> BuffEntitys { get; } = [];

    /// <summary>The types that act on this god or king; empty on other actors.</summary>
    public List<eBuffType> GodEffectBuffTypes { get; } = [];

    /// <summary>The types that act on this tower; empty on other actors.</summary>
    public List<eBuffType> TowerEffectBuffTypes { get; } = [];

    public override void Init()
    {
        if (_actor.ActorType is ActorType.GodOfWar or ActorType.King)
            GodEffectBuffTypes.AddRange(BuffTypesIn("GodEffectBuffType"));
        else if (_actor.ActorType == ActorType.Tower)
            TowerEffectBuffTypes.AddRange(BuffTypesIn("TowerEffectBuffType"));
    }

    public override void Update(float deltaTime)
    {
        // A tick may make new stores, which wait for the next step.
        if (_storesToTick.Count != BuffEntitys.Count)
        {
            _storesToTick.Clear();
            _storesToTick.AddRange(BuffEntitys.Values);
        }
        foreach (BuffEntityList store in _storesToTick)
        {
            // By index on purpose: when an entity leaves the list, the one behind it misses this tick.
            for (int i = 0; i < store.EntityList.Count; i++)
                store.EntityList[i].Update(deltaTime);
            HighestLiveEntity(store)?.Update(deltaTime);
        }
    }

    /// <summary>The one way to apply a buff.</summary>
    /// <param name="caster">Who applies it.</param>
    /// <param name="addActor">On whose behalf the caster acts.</param>
    /// <param name="buffId">The buff row.</param>
    /// <param name="range">The squared radius of circle auras.</param>
    /// <param name="reduce">Scales damage and healing.</param>
    /// <param name="fixDuring">Seconds for every element, or -1 for the row's durations.</param>
    /// <returns>The new application; null when it was refused, or only refreshed or replaced an older one.</returns>
    public BuffCollection? AddBuff(
        Actor caster,
        Actor? addActor,
        int buffId,
        float range,
        float reduce,
        float fixDuring
    )
    {
        if (BuffConfig.Instance.GetData(buffId) is not { } row)
            return null;

        if (!CanAddBuff(GetBuffCollectionIDCount(buffId), row.MaxCount))
        {
            if (RefreshesDurations(row))
                ChangeBuffCD(buffId);
            else if (row.IsResetEffectTime)
                ReplaceOldest(caster, buffId, range, reduce, fixDuring);
            return null;
        }
        if (!BuffFactory.IsValid(row))
            return null;

        BuffCollection buff = CreateCollection(caster, buffId, range, reduce, fixDuring);
        UpdateRealAtker(buff, caster, addActor);
        BuffList.Add(buff);
        buff.Execute();
        ChangeBuffCD(buffId);
        return buff;
    }

    public static bool CanAddBuff(int curCount, int maxCount) => maxCount == Unlimited || curCount < maxCount;

    /// <summary>Ends every application that has an entity of the type without a filing priority.</summary>
    public void DeleteBuffByType(eBuffType type)
    {
        if (!BuffEntitys.TryGetValue(type, out BuffEntityList? store))
            return;
        foreach (BuffBase entity in store.EntityList.ToArray())
            entity.GetBuffCollection().Delete(false);
    }

    /// <summary>Sets the actors that are handed to every buff added until <see cref="ClearTargetList"/>.</summary>
    public void AddTargetList(List<Actor> targetList)
    {
        _targetList.Clear();
        _targetList.AddRange(targetList);
    }

    public void ClearTargetList() => _targetList.Clear();

    /// <summary>The enemy to credit with what a buff does to this actor, if an enemy is behind it.</summary>
    public Actor? GetRealAtker(Actor? caster, Actor? addActor)
    {
        if (caster is null || caster.MyGroup != _actor.MyGroup)
            return caster;
        return addActor is not null && addActor.MyGroup != _actor.MyGroup ? addActor : null;
    }

    public void UpdateRealAtker(BuffCollection buff, Actor caster, Actor? addActor)
    {
        if (GetRealAtker(caster, addActor) is not { } enemy)
            return;
        foreach (BuffBase entity in buff.BuffEntityList)
            entity.RealAtker = enemy;
    }

    private BuffCollection CreateCollection(Actor caster, int buffId, float range, float reduce, float fixDuring)
    {
        AddBuffCollectID(buffId);
        AddUnitTypeBuffCount(buffId, caster.DataID);
        var buff = new BuffCollection(_actor, caster, this, buffId, range, reduce, fixDuring);
        if (_targetList.Count > 0)
        {
            foreach (BuffBase entity in buff.BuffEntityList)
                entity.AddTargetList(_targetList);
        }
        return buff;
    }

    private static BuffBase? HighestLiveEntity(BuffEntityList store)
    {
        if (store.PriorityDic is null)
            return null;

        (int Priority, BuffBase? Entity) highest = (0, null);
        foreach ((int priority, BuffBase entity) in store.PriorityDic)
        {
            if (!entity.Dead && priority > highest.Priority)
                highest = (priority, entity);
        }
        return highest.Entity;
    }

    private static IEnumerable<eBuffType> BuffTypesIn(string constant) =>
        FightConst.Values(constant).Select(number => (eBuffType)(int)number);
}
