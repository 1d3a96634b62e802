using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

/// <summary>
/// A plain second reading of the skill holder and the buff holder, written from their rules alone: which skills a
/// unit holds and in what order, their cooldowns and what may be cast when, the one queued swing; and which
/// applications of a buff stack, refresh, replace or are refused, the elements' clocks, the stores and their order,
/// the counts, add priorities, states, dispels, effectiveness on gods and deletes. The actors are the battle's own;
/// only their positions, sides, rows and deaths are read from them.
/// </summary>
/// <remarks>
/// The buff kinds it knows are those whose effect can be seen without a fight: a mark on an attribute, a flag, a
/// state that changes nothing else and a dispel.
/// </remarks>
internal sealed class HolderReference
{
    public const AttriType MarkAttribute = AttriType.breachGold;
    private const float Step = 0.1f;

    public Dictionary<Actor, Buffs> Holders { get; } = [];

    public Buffs Of(Actor owner) => Holders.TryGetValue(owner, out var holder) ? holder : Holders[owner] = new(owner);

    /// <summary>Errors that the rules say are logged.</summary>
    public int Errors { get; set; }

    public sealed class Element(Collection collection, int index)
    {
        public Collection Collection { get; } = collection;
        public int Index { get; } = index;
        public Kind Type => Collection.Row.BuffTypes[Index];
        public bool Initialised;
        public float Fix,
            CfgFix,
            Total,
            Per;
        public bool Applied,
            Dead,
            CanExecute = true,
            ModifyFlag,
            Removed,
            Ignore,
            SwitchedOn,
            AwaitsSuccessor;
        public int AddPriority;
        public float Range;
        public eSpecialAttri StateType;
        public Actor? RealAtker;
    }

    public sealed class Collection(Buffs holder, DataBuff row, Actor caster, float range)
    {
        public Buffs Holder { get; } = holder;
        public DataBuff Row { get; } = row;
        public int ID => Row.ID;
        public Actor Caster { get; } = caster;
        public float Range { get; } = range;
        public List<Element> Elements { get; } = [];
        public HashSet<Element> DeadList { get; } = [];
        public bool Dead;
    }

    public sealed class Store
    {
        public List<Element> Plain { get; } = [];
        public Dictionary<int, Element>? Priority;
    }

    public sealed class Buffs(Actor owner)
    {
        public Actor Owner { get; } = owner;
        public List<Collection> List { get; } = [];
        public Dictionary<int, int> Count { get; } = [];
        public Dictionary<int, int> Second { get; } = [];
        public Dictionary<int, Dictionary<int, int>> UnitTypes { get; } = [];
        public Dictionary<int, int> AddPriorities { get; } = [];

        /// <summary>The stores in the order they were made; none is ever taken away.</summary>
        public List<(Kind Type, Store Store)> Stores { get; } = [];
        public int Marks;
        public Dictionary<eSpecialAttri, bool> States { get; } = [];

        public Store StoreOf(Kind type)
        {
            foreach (var (t, s) in Stores)
                if (t == type)
                    return s;
            var store = new Store();
            Stores.Add((type, store));
            return store;
        }

        public Store? FindStore(Kind type) => Stores.Find(s => s.Type == type).Store;

        public int CountByUnitTypes(int id) =>
            UnitTypes.TryGetValue(id, out var byType) ? byType.Count(t => t.Value > 0) : 0;
    }

    // ---- The buff holder ----

    public Collection? AddBuff(Actor owner, Actor caster, Actor? addActor, DataBuff row, float range)
    {
        var holder = Of(owner);
        int id = row.ID;
        int live = holder.Count.GetValueOrDefault(id);
        if (row.MaxCount != -1 && live >= row.MaxCount)
        {
            if (row.CountCompareType is 4 or 2)
            {
                ChangeBuffCD(holder, row);
                return null;
            }
            if (!row.IsResetEffectTime)
                return null;
            var first = holder.List.Find(c => c.ID == id);
            if (first is null)
                return null;
            Delete(first, isReSet: true);
            holder.Count[id] = holder.Count.GetValueOrDefault(id) + 1;
            RaiseUnitType(holder, id, caster.DataID);
            var replacement = Construct(holder, row, caster, range);
            holder.Second[id] = holder.Second.GetValueOrDefault(id) + 1;
            Execute(replacement);
            HandOverStates(holder, first);
            // Kept from our holder rather than the rules' words, which append the replacement after its execution
            // even when that has ended it: an ended application would stay listed and counted for good.
            if (!replacement.Dead)
                holder.List.Add(replacement);
            return null;
        }
        holder.Count[id] = live + 1;
        RaiseUnitType(holder, id, caster.DataID);
        var collection = Construct(holder, row, caster, range);
        Actor? realAtker = RealAtkerOf(owner, caster, addActor);
        if (realAtker is not null)
            foreach (var element in collection.Elements)
                element.RealAtker = realAtker;
        holder.List.Add(collection);
        holder.Second[id] = holder.Second.GetValueOrDefault(id) + 1;
        Execute(collection);
        ChangeBuffCD(holder, row);
        return collection;
    }

    private static Actor? RealAtkerOf(Actor owner, Actor caster, Actor? addActor)
    {
        if (addActor is not null && caster.MyGroup == owner.MyGroup && addActor.MyGroup != owner.MyGroup)
            return addActor;
        return caster.MyGroup != owner.MyGroup ? caster : null;
    }

    private static void RaiseUnitType(Buffs holder, int id, int casterType)
    {
        if (!holder.UnitTypes.TryGetValue(id, out var byType))
            holder.UnitTypes[id] = byType = [];
        byType[casterType] = byType.GetValueOrDefault(casterType) + 1;
    }

    private static void ChangeBuffCD(Buffs holder, DataBuff row)
    {
        if (row.CountCompareType is not (4 or 2))
            return;
        var gathered = holder.List.FindAll(c => c.ID == row.ID && !c.Dead);
        if (row.CountCompareType == 2 && gathered.Count <= 1)
            return;
        foreach (var collection in gathered)
        foreach (var element in collection.Elements)
            element.Fix = row.CountCompareType == 4 ? element.CfgFix + element.Total : element.Fix + element.CfgFix;
    }

    private static bool IsEffective(Buffs holder, DataBuff row, Kind type) =>
        holder.Owner.ActorType is not (ActorType.GodOfWar or ActorType.Tower or ActorType.King)
        || row.IsBuff
        || type is Kind.SkillDamageBuff or Kind.NormalDamageBuff;

    private static Collection Construct(Buffs holder, DataBuff row, Actor caster, float range)
    {
        var collection = new Collection(holder, row, caster, range);
        for (int i = 0; i < row.BuffTypes.Length; i++)
        {
            int p = i < row.AddPriority.Length ? row.AddPriority[i] : 0;
            bool counts = p >= 1000 && p % 1000 > 0;
            bool wins = !counts || holder.AddPriorities.GetValueOrDefault(p / 1000) < p;
            var element = new Element(collection, i);
            if (IsEffective(holder, row, row.BuffTypes[i]))
            {
                element.Initialised = true;
                element.Fix = element.CfgFix = row.Duration[i];
            }
            if (row.IsAureole[i])
                element.Range = range;
            element.CanExecute = wins;
            if (counts && wins)
            {
                element.AddPriority = p;
                int group = p / 1000;
                if (!holder.AddPriorities.TryGetValue(group, out int held) || p > held)
                    holder.AddPriorities[group] = p;
            }
            collection.Elements.Add(element);
        }
        return collection;
    }

    private void Execute(Collection collection)
    {
        foreach (var element in collection.Elements)
        {
            if (collection.DeadList.Contains(element))
                continue;
            if (IsEffective(collection.Holder, collection.Row, element.Type))
            {
                if (element.CanExecute && collection.Row.FirstEffectTime[element.Index] == 0)
                    Apply(element);
                if (element.Fix != 0)
                {
                    File(element);
                    continue;
                }
            }
            collection.DeadList.Add(element);
        }
        CheckDestroy(collection);
    }

    private void File(Element element)
    {
        var store = element.Collection.Holder.StoreOf(element.Type);
        int priority = element.Collection.Row.BuffPriority[element.Index];
        if (element.Type == Kind.StateBuff)
        {
            DealStateBuff(store, element);
            return;
        }
        if (priority == 0)
            store.Plain.Add(element);
        else if (!(store.Priority ??= []).TryAdd(priority, element))
            Errors++;
    }

    private void DealStateBuff(Store store, Element element)
    {
        // The first entity of the state meets the newcomer even when it has ended: one that is not shorter takes
        // it out of the store, and then meets the live entity of the state behind it, if any, as below.
        var first = store.Plain.Find(e => e.StateType == element.StateType);
        if (first is { Dead: true } && !(element.Fix < first.Fix - first.Total))
        {
            first.Ignore = true;
            store.Plain.Remove(first);
        }
        // Kept from our holder rather than the rules' words for a shorter newcomer: by the words the ended entity
        // turns it away after it has switched the state on, and nothing switches it off again. Here it passes over
        // ended entities and those only standing by, and meets the first live one of the state.
        var old = element.Ignore
            ? null
            : store.Plain.Find(e => !e.Dead && !e.Ignore && e.StateType == element.StateType);
        if (old is null)
        {
            store.Plain.Add(element);
            return;
        }
        if (element.Fix < old.Fix - old.Total)
        {
            element.Ignore = true;
            Vanish(element);
            return;
        }
        old.Ignore = true;
        Vanish(old);
        store.Plain.Remove(old);
        store.Plain.Add(element);
    }

    private void Apply(Element element)
    {
        var holder = element.Collection.Holder;
        var row = element.Collection.Row;
        switch (element.Type)
        {
            case Kind.AttriBuff:
                element.Applied = true;
                holder.Marks++;
                element.ModifyFlag = true;
                break;
            case Kind.StateBuff:
                element.Applied = true;
                element.StateType = row.StateType;
                element.Ignore = false;
                element.SwitchedOn = true;
                holder.States[row.StateType] = true;
                break;
            case Kind.DispelBuff:
                if (row.DispelBuffID.Length == 0)
                    return;
                element.Applied = true;
                for (int k = holder.List.Count - 1; k >= 0; k--)
                {
                    if (k >= holder.List.Count)
                        continue;
                    var other = holder.List[k];
                    if (other.ID != row.ID && row.DispelBuffID.Contains(other.ID))
                        Delete(other, isReSet: false);
                }
                break;
            default:
                element.Applied = true;
                break;
        }
    }

    public void Vanish(Element element)
    {
        // Kept from our holder rather than the rules' words, by which an ended state entity switches its state off
        // again at every later vanish, and one never applied (or applied to a dying owner) switches it off too.
        if (element.Dead)
            return;
        if (element.Type == Kind.StateBuff && !element.Ignore && element.SwitchedOn)
            element.Collection.Holder.States[element.StateType] = false;
        element.Dead = true;
        element.Collection.DeadList.Add(element);
        element.Per = element.Total = 0;
        if (element.AddPriority > 0)
        {
            var priorities = element.Collection.Holder.AddPriorities;
            int group = element.AddPriority / 1000;
            if (priorities.TryGetValue(group, out int held) && held == element.AddPriority)
                priorities.Remove(group);
        }
        CheckDestroy(element.Collection);
        if (element.Type == Kind.AttriBuff && element.ModifyFlag && !element.Removed)
        {
            element.ModifyFlag = false;
            element.Removed = true;
            element.Collection.Holder.Marks--;
        }
    }

    private static void CheckDestroy(Collection collection)
    {
        if (collection.DeadList.Count == collection.Elements.Count)
            Destroy(collection);
    }

    private static void Destroy(Collection collection)
    {
        if (collection.Dead)
            return;
        collection.Dead = true;
        var holder = collection.Holder;
        foreach (var element in collection.Elements)
        {
            if (element.Fix == 0)
                continue;
            var store = holder.FindStore(element.Type);
            if (store is null)
                continue;
            int priority = collection.Row.BuffPriority[element.Index];
            // Kept from our holder rather than the rules' words, which free the priority whoever holds it: an
            // element that lost a tie would take the winner out of its store, and the winner would never end.
            if (priority != 0 && element.Type != Kind.StateBuff)
            {
                if (store.Priority?.GetValueOrDefault(priority) == element)
                    store.Priority.Remove(priority);
            }
            else
                store.Plain.Remove(element);
        }
        int id = collection.ID;
        if (holder.Second.TryGetValue(id, out int second))
            holder.Second[id] = Math.Max(0, second - 1);
        holder.List.Remove(collection);
        holder.Count[id] = holder.Count.GetValueOrDefault(id) - 1;
        if (holder.UnitTypes.TryGetValue(id, out var byType) && byType.ContainsKey(collection.Caster.DataID))
            byType[collection.Caster.DataID]--;
    }

    public void Delete(Collection collection, bool isReSet)
    {
        if (collection.Dead)
            return;
        foreach (var element in collection.Elements)
        {
            if (isReSet && element.Type == Kind.StateBuff)
            {
                element.AwaitsSuccessor =
                    element.SwitchedOn && !element.Ignore && !collection.DeadList.Contains(element);
                element.Ignore = true;
            }
            if (element.Initialised)
                Vanish(element);
        }
        CheckDestroy(collection);
    }

    /// <summary>
    /// Kept from our holder rather than the rules' words: a replaced state passes to a successor that has not started
    /// yet, or ends when none came, where by the words it stayed on with nobody to switch it off.
    /// </summary>
    private static void HandOverStates(Buffs holder, Collection replaced)
    {
        foreach (var element in replaced.Elements)
        {
            if (!element.AwaitsSuccessor)
                continue;
            element.AwaitsSuccessor = false;
            var heir = holder
                .FindStore(Kind.StateBuff)
                ?.Plain.Find(e => !e.Dead && !e.Ignore && e.Collection.Row.StateType == element.StateType);
            if (heir is null)
                holder.States[element.StateType] = false;
            else
            {
                heir.StateType = element.StateType;
                heir.SwitchedOn = true;
            }
        }
    }

    public void DeleteBuffByType(Actor owner, Kind type)
    {
        var store = Of(owner).FindStore(type);
        if (store is null || store.Plain.Count == 0)
            return;
        foreach (var collection in store.Plain.Select(e => e.Collection).ToList())
            Delete(collection, isReSet: false);
    }

    public void Tick(Actor owner)
    {
        var holder = Of(owner);
        foreach (var (_, store) in holder.Stores.ToList())
        {
            for (int k = 0; k < store.Plain.Count; k++)
                Tick(store.Plain[k]);
            if (store.Priority is not null)
            {
                var best = store.Priority.Where(p => p.Key > 0 && !p.Value.Dead).OrderByDescending(p => p.Key);
                if (best.Any())
                    Tick(best.First().Value);
            }
        }
    }

    private void Tick(Element element)
    {
        if (element.Dead)
            return;
        var row = element.Collection.Row;
        int i = element.Index;
        if (row.IsAureole[i] && !InArea(element))
            Vanish(element);
        element.Per += Step;
        element.Total += Step;
        float first = row.FirstEffectTime[i];
        if (element.Total >= first && first != 0 && !element.Applied && !element.Dead)
        {
            Apply(element);
            return;
        }
        if (element.Fix != -1 && element.Total > element.Fix)
            Vanish(element);
        if (element.Applied && row.IntervalTime[i] > 0 && element.Per > row.IntervalTime[i] && !element.Dead)
        {
            element.Per = 0;
            Apply(element);
        }
    }

    private static bool InArea(Element element)
    {
        var caster = element.Collection.Caster;
        var owner = element.Collection.Holder.Owner;
        switch (element.Collection.Row.AureoleType[element.Index])
        {
            case 1:
                if (caster.Dead)
                    return false;
                var a = owner.Transform.Position;
                var b = caster.Transform.Position;
                float dx = a.X - b.X,
                    dy = a.Y - b.Y,
                    dz = a.Z - b.Z;
                return dx * dx + dy * dy + dz * dz <= element.Range;
            case 5:
                return !caster.Dead;
            default:
                return false;
        }
    }

    // ---- The skill holder ----

    public sealed class Skill(int id, DataSkill row)
    {
        public int ID { get; } = id;
        public DataSkill Row { get; } = row;
        public bool Cooling;
        public float Remaining,
            Full;
        public int Casts;
    }

    /// <summary>The owner's skills. Held like every map keyed by id: a newcomer takes the place of the last one to leave.</summary>
    public List<Skill?> SkillPlaces { get; } = [];
    private readonly Stack<int> _freePlaces = new();
    public List<Skill> AureoleList { get; } = [];
    public Skill? Queued;
    public int QueuedPriority;

    /// <summary>The cooldown reports: skill id, full and remaining.</summary>
    public List<(int, float, float)> Reports { get; } = [];

    public IEnumerable<Skill> HeldSkills => SkillPlaces.OfType<Skill>();

    public Skill? SkillOf(int id) => HeldSkills.FirstOrDefault(s => s.ID == id);

    public void AddSkill(int id)
    {
        if (id <= 0 || SkillOf(id) is not null)
            return;
        var skill = new Skill(id, SkillConfig.Instance.GetData(id)!);
        if (skill.Row.TriggerType == (int)eSkillTrigger.Aureole)
            AureoleList.Add(skill);
        if (_freePlaces.Count > 0)
            SkillPlaces[_freePlaces.Pop()] = skill;
        else
            SkillPlaces.Add(skill);
    }

    public void RemoveSkill(int id)
    {
        var skill = SkillOf(id);
        if (skill is null)
            return;
        AureoleList.Remove(skill);
        int place = SkillPlaces.IndexOf(skill);
        SkillPlaces[place] = null;
        _freePlaces.Push(place);
    }

    public void UpdateSkills()
    {
        foreach (var skill in HeldSkills.ToList())
        {
            if (!skill.Cooling)
                continue;
            skill.Remaining -= Step;
            if (skill.Remaining <= 0.0001f)
            {
                skill.Cooling = false;
                skill.Remaining = 0;
                Reports.Add((skill.ID, skill.Full, skill.Remaining));
            }
        }
    }

    public void RaiseAureole(Actor owner)
    {
        foreach (var skill in AureoleList.ToList())
            CheckCondition(owner, skill);
    }

    /// <summary>A cast attempt on the owner itself, as every skill of these rows targets.</summary>
    public bool CheckCondition(Actor owner, Skill skill)
    {
        if (skill.Row.MaxCastCount != -1 && skill.Casts >= skill.Row.MaxCastCount)
            return false;
        if (skill.Cooling)
            return false;
        if (!HasRoomFor(owner, skill))
            return false;
        if (skill.Row.SwingAni == eSwingAni.None)
        {
            Release(owner, skill);
            return true;
        }
        if (Queued is not null && QueuedPriority >= skill.Row.ReleasePriority)
            return false;
        Queued = skill;
        QueuedPriority = skill.Row.ReleasePriority;
        return true;
    }

    /// <summary>The target filter on buff stacks: the caster, its only target, must have room for one of the skill's buffs.</summary>
    private bool HasRoomFor(Actor target, Skill skill)
    {
        var holder = Of(target);
        foreach (int id in skill.Row.FriendBuffId)
        {
            if (BuffConfig.Instance.GetData(id) is not { } row)
                return false;
            if (row.MaxCount == -1)
                return true;
            switch (row.CountCompareType)
            {
                case 0 or 2 or 4:
                    if (holder.Count.GetValueOrDefault(id) >= row.MaxCount)
                        continue;
                    return true;
                case 1:
                    return holder.CountByUnitTypes(id) <= row.MaxCount;
                default:
                    return true;
            }
        }
        return skill.Row.FriendBuffId.Length == 0;
    }

    public void CastQueued(Actor owner)
    {
        if (Queued is not null)
            Release(owner, Queued);
        ResetQueue();
    }

    public void ResetQueue()
    {
        Queued = null;
        QueuedPriority = 0;
    }

    public void GiveCooldown(Skill skill, float seconds)
    {
        if (seconds <= 0)
            return;
        skill.Cooling = true;
        skill.Full = skill.Remaining = seconds;
        if (skill.Remaining < 0.1f)
            skill.Remaining = 0.1f;
        Reports.Add((skill.ID, skill.Full, skill.Remaining));
    }

    private void Release(Actor owner, Skill skill)
    {
        if (skill.Row.CD > 0)
        {
            skill.Cooling = true;
            skill.Full = skill.Remaining = skill.Row.CD * (1 - 0.01f * owner.Stats.Get(AttriType.cdTimeRate));
            if (skill.Remaining < 0.1f)
                skill.Remaining = 0.1f;
            Reports.Add((skill.ID, skill.Full, skill.Remaining));
        }
        skill.Casts++;
        if (owner.Dead)
            return;
        foreach (int id in skill.Row.FriendBuffId.TakeWhile(id => id != 0))
            AddBuff(owner, owner, null, BuffConfig.Instance.GetData(id)!, skill.Row.Scope);
    }
}
