namespace BattleManager;

/// <summary>A holder's store of the lasting entities of one buff type.</summary>
public sealed class BuffEntityList
{
    /// <summary>The entities without a filing priority, in filing order. All of them tick.</summary>
    public List<BuffBase> EntityList { get; } = [];

    /// <summary>The entities by filing priority, made on first use. Only the highest live one ticks.</summary>
    public Dictionary<int, BuffBase>? PriorityDic { get; private set; }

    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(PriorityDic))]
    public bool IsInitDic => PriorityDic is not null;

    public void AddEntity(BuffBase entity) => EntityList.Add(entity);

    /// <returns>False when the priority is taken.</returns>
    public bool AddPriorityEntity(int priority, BuffBase entity) => (PriorityDic ??= []).TryAdd(priority, entity);

    public void RemoveEntity(BuffBase entity) => EntityList.Remove(entity);

    /// <summary>Frees the priority if this entity holds it: one that lost a tie must not evict the winner.</summary>
    public void RemovePriorityEntity(int priority, BuffBase entity)
    {
        if (PriorityDic?.GetValueOrDefault(priority) == entity)
            PriorityDic.Remove(priority);
    }
}
