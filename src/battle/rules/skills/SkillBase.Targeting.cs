namespace BattleManager;

// From candidates to targets: filter them, put the preferred ones first, cut the list to size.
public partial class SkillBase
{
    // A search calls nothing that could start another, so all skills share these two.
    private static readonly List<Actor> Candidates = [];
    private static readonly List<Actor> Rest = [];

    public virtual void GetTarget(SkillArgs args)
    {
        SkillTargetList.Clear();
        try
        {
            CollectCandidates(args, Candidates);
            foreach (var candidate in Candidates)
            {
                if (PassesTargetFilter(candidate) && SpecialCheck(candidate))
                    (CheckPriorityAttri(candidate) ? SkillTargetList : Rest).Add(candidate);
            }

            if (SkillData.TargetNum < 1)
                SkillTargetList.AddRange(Rest);
            else if (SkillData.AttriCompareID is > 0 and < (int)AttriType.MAX_COUNT)
                DoAttriCompare(SkillTargetList);
            else
                RandomSelectTarget(Rest);
        }
        finally
        {
            Candidates.Clear();
            Rest.Clear();
        }

        if (SkillData.AddSelfNoCheck != 0 && SkillTargetList.Count > 0)
            AddSelfToTarget();
    }

    /// <summary>The tests that no row can switch off: magic is no target, and neither is one who cannot take the buffs.</summary>
    public bool SpecialCheck(Actor actor)
    {
        if (actor.Attri?.UnitType == eUnitType.Magic && SkillData.TargetType != eTargetType.Self)
            return false;

        return Owner.ActorType == ActorType.Projectile || (CheckBuffCount(actor) && !CheckExcludeBuffID(actor));
    }

    /// <summary>Whether the actor has room for at least one of the buffs that the skill would give it.</summary>
    public bool CheckBuffCount(Actor actor)
    {
        int[] buffIDs = BuffsFor(actor);
        if (buffIDs.Length == 0 || actor.Buffs is not { } holder)
            return true;

        foreach (int buffID in buffIDs)
        {
            if (BuffConfig.Instance.GetData(buffID) is not { } row)
                return false;
            if (row.MaxCount == Unlimited)
                return true;

            switch ((eCountCompareType)row.CountCompareType)
            {
                case eCountCompareType.CompareType_Single:
                    return holder.GetBuffCountByUnitCount(buffID) <= row.MaxCount;
                case eCountCompareType.CompareType_NULL
                or eCountCompareType.CompareType_Double
                or eCountCompareType.CompareType_SetDuring
                    when holder.BuffCount.GetValueOrDefault(buffID) >= row.MaxCount:
                    continue;
                default:
                    return true;
            }
        }

        return false;
    }

    /// <summary>Whether the actor carries a buff that the row excludes.</summary>
    public bool CheckExcludeBuffID(Actor actor)
    {
        foreach (int buffID in SkillData.ExcludeBuffID)
        {
            if (actor.Buffs?.GetBuffCollectionIDCount(buffID) > 0)
                return true;
        }

        return false;
    }

    public static float ReadActorCurAttri(Actor actor, int type) => actor.Stats.Get((AttriType)type);

    public static float ReadActorRawAttri(Actor actor, int type) => actor.Stats.GetRawData((AttriType)type);

    /// <summary>Drops preferred targets at random while there are too many, or fills up at random from the others.</summary>
    private void RandomSelectTarget(List<Actor> rest)
    {
        while (SkillTargetList.Count > SkillData.TargetNum)
            SkillTargetList.RemoveAt(CommonDef.Random.Next(0, SkillTargetList.Count));

        while (SkillTargetList.Count < SkillData.TargetNum && rest.Count > 0)
        {
            int drawn = CommonDef.Random.Next(0, rest.Count);
            SkillTargetList.Add(rest[drawn]);
            rest.RemoveAt(drawn);
        }
    }

    /// <summary>Keeps the first by attribute. Ties go to the one found first when ascending, to the last when descending.</summary>
    private void DoAttriCompare(List<Actor> list)
    {
        int wanted = SkillData.TargetNum;
        if (wanted >= list.Count)
            return;

        // A partial selection sort: few are wanted, and moving rather than swapping keeps ties in search order.
        bool descending = SkillData.AttriCompareType != 0;
        for (int place = 0; place < wanted; place++)
        {
            int best = place;
            int bestKey = SortKey(list[place]);
            for (int i = place + 1; i < list.Count; i++)
            {
                int key = SortKey(list[i]);
                if (descending ? key >= bestKey : key < bestKey)
                    (best, bestKey) = (i, key);
            }

            var chosen = list[best];
            list.RemoveAt(best);
            list.Insert(place, chosen);
        }

        list.RemoveRange(wanted, list.Count - wanted);
    }

    private int SortKey(Actor actor)
    {
        int type = SkillData.AttriCompareID;
        return (int)(
            (SkillData.AttriCompareState == 1 ? ReadActorCurAttri(actor, type) : ReadActorRawAttri(actor, type)) * 100
        );
    }

    private void AddSelfToTarget()
    {
        if (!SkillTargetList.Contains(Owner))
            SkillTargetList.Add(Owner);
    }
}
