namespace BattleManager;

/// <summary>One application of a buff row by one caster to one owner: an entity per element, alive until the last is spent.</summary>
public sealed class BuffCollection
{
    private const int AddPriorityGroupSize = 1000;

    private readonly DataBuff _config;
    private readonly Actor? _owner;
    private int _spentCount;

    /// <param name="range">The squared radius of the row's circle auras.</param>
    /// <param name="fixDuring">One duration for every element, or -1 for the row's own.</param>
    public BuffCollection(
        Actor? owner,
        Actor? caster,
        BuffComponent buffComponent,
        int buffID,
        float range,
        float reduce,
        float fixDuring
    )
    {
        _config = BuffConfig.Instance.GetData(buffID) ?? throw new ArgumentException($"No buff row {buffID}.");
        _owner = owner;
        Caster = caster;
        BuffComponent = buffComponent;
        ID = buffID;
        BuffEntityList = new(_config.BuffTypes.Length);

        if (owner is null || caster is null)
        {
            VNLog.Error($"{buffID}目标为空");
            Destroy();
            return;
        }

        for (int i = 0; i < _config.BuffTypes.Length; i++)
        {
            var element = new BuffElement(_config, i);
            var entity = BuffFactory.CreateBuffEntity((int)_config.BuffTypes[i]);
            if (IsEffective(_config.BuffTypes[i]))
                entity.OnInit(owner, caster, reduce, _config, i, this, fixDuring);
            if (element.IsAureole)
                entity.SetRange(range);
            ContestAddPriority(entity, element.AddPriority);
            BuffEntityList.Add(entity);
        }
    }

    public int ID { get; }
    public Actor? Caster { get; }
    public BuffComponent BuffComponent { get; }
    public bool IsDead { get; private set; }

    /// <summary>In element order.</summary>
    public List<BuffBase> BuffEntityList { get; }

    /// <summary>Starts the elements and files the lasting ones. The collection may have ended when this returns.</summary>
    public void Execute()
    {
        foreach (var entity in BuffEntityList)
        {
            if (entity.IsInitialised && entity.CanExecute && !IsRemoved(entity))
                entity.FirstExecute();

            // Tested again: a start can end its own element or the whole collection.
            if (IsRemoved(entity))
                continue;

            // An element that cut its own duration to 0 still needs the tick that ends it.
            if (entity.FixDuring != 0 || entity.CfgFixDuring != 0)
                AddEntityToComponent(entity.GetBuffType(), entity, entity.Element.Priority, entity.FixDuring);
            else
                NotifyEntityDead(entity);
        }

        CheckDestroy();
    }

    /// <summary>Ends every element now, so that instant ones are undone too.</summary>
    /// <param name="isReSet">A new application follows at once: special states stay on until <see cref="HandOverStates"/>.</param>
    public void Delete(bool isReSet)
    {
        if (IsDead)
            return;

        foreach (var entity in BuffEntityList)
        {
            if (!entity.IsInitialised)
                continue;

            if (isReSet && entity is StateBuff state)
                state.KeepOnForSuccessor();
            entity.Vanish();
        }

        CheckDestroy();
    }

    /// <summary>Completes a reset, once the new application has been executed.</summary>
    public void HandOverStates()
    {
        foreach (var entity in BuffEntityList)
            (entity as StateBuff)?.HandOver();
    }

    /// <summary>Gods, kings and towers shrug off all but the types on their list, unless the row says otherwise.</summary>
    public bool IsEffective(eBuffType type) =>
        _config.IsBuff
        || _owner?.ActorType switch
        {
            ActorType.GodOfWar or ActorType.King => BuffComponent.GodEffectBuffTypes?.Contains(type) == true,
            ActorType.Tower => BuffComponent.TowerEffectBuffTypes?.Contains(type) == true,
            _ => true,
        };

    public static bool IsRemoved(BuffBase entity) => entity.IsSpent;

    public void NotifyEntityDead(BuffBase entity)
    {
        if (entity.IsSpent)
            return;

        entity.IsSpent = true;
        _spentCount++;
    }

    public void CheckDestroy()
    {
        if (_spentCount == _config.BuffTypes.Length)
            Destroy();
    }

    internal static void LogSamePriority(int buffID) => VNLog.Error($"相同的buff优先级， buffID：{buffID}");

    private void Destroy()
    {
        if (IsDead)
            return;

        IsDead = true;
        foreach (var entity in BuffEntityList)
            RemoveComponentEntity(entity.GetBuffType(), entity, entity.Element.Priority);
        BuffComponent.ClearDeadBuff(this);
    }

    private void ContestAddPriority(BuffBase entity, int priority)
    {
        if (priority < AddPriorityGroupSize || priority % AddPriorityGroupSize == 0)
            return;

        entity.CanExecute = priority > BuffComponent.GetBuffAddPriority(priority / AddPriorityGroupSize);
        if (!entity.CanExecute)
            return;

        entity.SetAddPriority(priority);
        BuffComponent.AddAddPriority(priority);
    }

    private void AddEntityToComponent(eBuffType type, BuffBase entity, int priority, float duration)
    {
        if (!BuffComponent.BuffEntitys.TryGetValue(type, out var store))
            BuffComponent.BuffEntitys.Add(type, store = new BuffEntityList());

        if (entity is StateBuff state)
            DealStateBuff(store, state, duration);
        else if (priority == 0)
            store.AddEntity(entity);
        else if (!store.AddPriorityEntity(priority, entity))
            LogSamePriority(ID);
    }

    private void RemoveComponentEntity(eBuffType type, BuffBase entity, int priority)
    {
        if (!BuffComponent.BuffEntitys.TryGetValue(type, out var store))
            return;

        if (priority == 0 || entity is StateBuff)
            store.RemoveEntity(entity);
        else
            store.RemovePriorityEntity(priority, entity);
    }

    /// <summary>Of two entities of one special state the longer one stays; the other goes without switching it off.</summary>
    private static void DealStateBuff(BuffEntityList store, StateBuff newcomer, float duration)
    {
        // The first entity of the state in the store meets the newcomer even when it has ended, and one that is not
        // shorter takes it out of the store: the store's order is shared by every copy of the battle, and decides
        // which entity a tick passes over after a removal. An ended one never turns a shorter newcomer away, though,
        // since that newcomer may already have switched the state on, and nobody would switch it off again; such a
        // newcomer is filed behind the ended one, and meets whoever comes next like any live rival. So one that
        // takes an ended one's place still meets the live one behind it, and one entity of the state stays filed.
        if (FirstOfState(store, newcomer) is { Dead: true } ended && duration >= ended.FixDuring - ended.TotalTime)
            store.RemoveEntity(ended);

        if (FindRival(store, newcomer) is { } rival)
        {
            var loser = duration < rival.FixDuring - rival.TotalTime ? newcomer : rival;
            loser.Ignore = true;
            loser.Vanish();
            if (loser == newcomer)
                return;
            store.RemoveEntity(rival);
        }

        store.AddEntity(newcomer);
    }

    private static StateBuff? FirstOfState(BuffEntityList store, StateBuff newcomer)
    {
        foreach (var entity in store.EntityList)
        {
            if (entity is StateBuff state && state.StateType == newcomer.StateType)
                return state;
        }

        return null;
    }

    // Only entities that will switch the state off at their end can take it over from one another.
    private static StateBuff? FindRival(BuffEntityList store, StateBuff newcomer)
    {
        if (newcomer.Ignore)
            return null;

        foreach (var entity in store.EntityList)
        {
            if (entity is StateBuff { Dead: false, Ignore: false } state && state.StateType == newcomer.StateType)
                return state;
        }

        return null;
    }
}
