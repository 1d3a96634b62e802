namespace BattleManager;

// How many applications of each buff are live, and what another one does to them.
public sealed partial class BuffComponent
{
    private const int AddPriorityGroupSize = 1000;

    private readonly Dictionary<(int BuffID, int CasterDataID), int> _buffUnitTypeCount = [];
    private readonly Dictionary<int, int> _buffAddPriority = [];

    /// <summary>The number of live applications, by buff id.</summary>
    public Dictionary<int, int> BuffCount { get; } = [];

    public int GetBuffCollectionIDCount(int buffID) => BuffCount.GetValueOrDefault(buffID);

    /// <summary>How many different kinds of caster have a live application of the buff on this actor.</summary>
    public int GetBuffCountByUnitCount(int buffID)
    {
        int kinds = 0;
        foreach (((int id, _), int count) in _buffUnitTypeCount)
        {
            if (id == buffID && count > 0)
                kinds++;
        }
        return kinds;
    }

    /// <summary>Called by every collection, once, when it ends.</summary>
    public void ClearDeadBuff(BuffCollection buff)
    {
        RemoveBuffCollectID(buff.ID);
        BuffList.Remove(buff);
        DecUnitTypeBuffCount(buff);
    }

    public void AddBuffCollectID(int buffID) => BuffCount[buffID] = GetBuffCollectionIDCount(buffID) + 1;

    public void RemoveBuffCollectID(int buffID)
    {
        if (GetBuffCollectionIDCount(buffID) > 0)
            BuffCount[buffID]--;
    }

    public void AddUnitTypeBuffCount(int buffID, int casterDataID) =>
        _buffUnitTypeCount[(buffID, casterDataID)] = _buffUnitTypeCount.GetValueOrDefault((buffID, casterDataID)) + 1;

    public void DecUnitTypeBuffCount(BuffCollection buff)
    {
        if (buff.Caster is { } caster && _buffUnitTypeCount.ContainsKey((buff.ID, caster.DataID)))
            _buffUnitTypeCount[(buff.ID, caster.DataID)]--;
    }

    public int GetBuffAddPriority(int group) => _buffAddPriority.GetValueOrDefault(group);

    public void AddAddPriority(int priority)
    {
        int group = priority / AddPriorityGroupSize;
        _buffAddPriority[group] = Math.Max(GetBuffAddPriority(group), priority);
    }

    /// <summary>Empties the group if this is its priority; it does not fall back to a lower one.</summary>
    public void RmvAddPriority(int priority)
    {
        int group = priority / AddPriorityGroupSize;
        if (GetBuffAddPriority(group) == priority)
            _buffAddPriority.Remove(group);
    }

    /// <summary>Restarts every live application of the buff, or lengthens each by one duration, if its row says so.</summary>
    public void ChangeBuffCD(int buffID)
    {
        if (BuffConfig.Instance.GetData(buffID) is not { } row || !RefreshesDurations(row))
            return;
        var compareType = (eCountCompareType)row.CountCompareType;
        if (compareType == eCountCompareType.CompareType_Double && GetBuffCollectionIDCount(buffID) <= 1)
            return;

        foreach (BuffCollection buff in BuffList)
        {
            if (buff.ID == buffID)
                ChangeActorBuffCD(buff.BuffEntityList, compareType);
        }
    }

    public static void ChangeActorBuffCD(List<BuffBase> buffList, eCountCompareType countCompareType)
    {
        foreach (BuffBase entity in buffList)
        {
            if (countCompareType == eCountCompareType.CompareType_SetDuring)
                entity.FixDuring = entity.CfgFixDuring + entity.TotalTime;
            else if (countCompareType == eCountCompareType.CompareType_Double)
                entity.FixDuring += entity.CfgFixDuring;
        }
    }

    private void ReplaceOldest(Actor caster, int buffId, float range, float reduce, float fixDuring)
    {
        foreach (BuffCollection oldest in BuffList)
        {
            if (oldest.ID != buffId)
                continue;

            oldest.Delete(true);
            BuffCollection buff = CreateCollection(caster, buffId, range, reduce, fixDuring);
            buff.Execute();
            oldest.HandOverStates();
            if (!buff.IsDead)
                BuffList.Add(buff);
            return;
        }
    }

    private static bool RefreshesDurations(DataBuff row) =>
        (eCountCompareType)row.CountCompareType
            is eCountCompareType.CompareType_SetDuring
                or eCountCompareType.CompareType_Double;
}
