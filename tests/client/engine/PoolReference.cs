/*
 * Models object pooling in plain collections, with numbers for objects, so that its state can be
 * compared with a pool's. PoolReference finds or makes a SubPool by template name and passes it
 * the work. The SubPools write back through their owner: hooks and flags go to the shared Objects
 * list, and most warnings to Heard in the order they arise. An object's number is its index in
 * Objects, which only grows, so a number stays valid after its object is destroyed.
 * QueuePoolReference is a separate, simpler model that shares no state with the rest.
 */
namespace Lanes.Client.Tests;

/// <summary>
/// The pools' rules written out once more on their own, from their words alone. An object is a number, given in the
/// order the objects are made; each keeps the hooks it ran, whether it is active, and whether it sits under the
/// pool's root.
/// </summary>
internal sealed class PoolReference
{
    private readonly Dictionary<string, SubPool> pools = [];
    private readonly Func<string, bool> loads;
    private readonly int miniCount;

    public PoolReference(int miniCount, Func<string, bool> loads) => (this.miniCount, this.loads) = (miniCount, loads);

    public List<Made> Objects { get; } = [];
    public List<string> Heard { get; } = [];

    /// <summary>What the pool did to one object, hook by hook, in order.</summary>
    public sealed class Made(string name)
    {
        public string Name { get; } = name;
        public List<string> Hooks { get; } = [];
        public bool Active { get; set; } = true;
        public bool UnderRoot { get; set; } = true;
        public bool Destroyed { get; set; }
    }

    /// <summary>
    /// Packs two counts into one int, those in use in the upper 16 bits and the spares in the
    /// lower: 2 in use and 3 spare give 0x20003, or 131075. Each sum is cut to 16 bits, so 65536
    /// spares count as 0 rather than spilling into the upper half.
    /// </summary>
    public int Count =>
        ((pools.Values.Sum(pool => pool.InUse.Count) & 0xFFFF) << 16)
        | (pools.Values.Sum(pool => pool.Spare.Count) & 0xFFFF);

    public (int Active, int Inactive)? CountsOf(string name) =>
        pools.TryGetValue(name, out SubPool? pool) ? (pool.InUse.Count, pool.Spare.Count) : null;

    public int? Spawn(string name)
    {
        SubPool? pool = SubPoolOf(name);
        return pool?.OnSpawn();
    }

    public void PreLoad(string name, int count) => SubPoolOf(name)?.PreLoad(count);

    /// <summary>
    /// The pool is found by the name the object was made under, so the id must be an index into
    /// Objects.
    /// </summary>
    public void UnSpawn(int id, string poolClass)
    {
        if (!pools.TryGetValue(Objects[id].Name, out SubPool? pool))
        {
            Heard.Add($"[LOG][W]:{poolClass} => not found this pool[{Objects[id].Name}] !");
            return;
        }
        pool.UnSpawn(id);
    }

    public void UnSpawnPool(string name, string poolClass)
    {
        if (pools.TryGetValue(name, out SubPool? pool))
            pool.UnSpawnAll();
        else
            Heard.Add($"[LOG][W]:{poolClass} => not found this pool[{name}] !");
    }

    /// <summary>
    /// The pool leaves the dictionary, so a later Spawn or PreLoad of this name asks loads again
    /// and makes a new pool with its own first spares.
    /// </summary>
    public void DestroyPool(string name, string poolClass)
    {
        if (!pools.Remove(name, out SubPool? pool))
        {
            Heard.Add($"[LOG][W]:{poolClass} => not found this pool[{name}] !");
            return;
        }
        pool.DestroyAll();
    }

    public void UnSpawnAll()
    {
        foreach (SubPool pool in pools.Values)
            pool.UnSpawnAll();
    }

    public void DestroyAll()
    {
        foreach (SubPool pool in pools.Values)
            pool.DestroyAll();
        pools.Clear();
    }

    public void DestroyOne(string name, int id)
    {
        if (pools.TryGetValue(name, out SubPool? pool))
            pool.Destroy(id);
    }

    private SubPool? SubPoolOf(string name)
    {
        if (pools.TryGetValue(name, out SubPool? pool))
            return pool;
        // A refusal is not remembered: each further request for the name asks again and adds the
        // error again.
        if (!loads(name))
        {
            Heard.Add("[LOG][E]:没有对应的对象池：" + name);
            return null;
        }
        return pools[name] = new SubPool(this, name, miniCount);
    }

    /// <summary>The pool of one template.</summary>
    private sealed class SubPool
    {
        private readonly PoolReference owner;
        private readonly string name;

        public SubPool(PoolReference owner, string name, int miniCount)
        {
            (this.owner, this.name) = (owner, name);
            for (int i = 0; i < miniCount; i++)
                MakeSpare();
        }

        /// <summary>The set in use, in the order a set of the runtime enumerates: a newcomer takes the place of the
        /// most recently removed.</summary>
        public InsertionSet InUse { get; } = new();
        /// <summary>
        /// Used as a stack: the last entry is the next to go out.
        /// </summary>
        public List<int> Spare { get; } = [];

        /// <summary>
        /// The count is a total to reach, not a number to add: with 2 spares, a count of 5 makes 3
        /// more and a count of 1 makes none.
        /// </summary>
        public void PreLoad(int count)
        {
            while (Spare.Count < count)
                MakeSpare();
        }

        public int OnSpawn()
        {
            int id;
            if (Spare.Count == 0)
                id = Make();
            else
            {
                id = Spare[^1];
                Spare.RemoveAt(Spare.Count - 1);
            }
            InUse.Add(id);
            owner.Objects[id].Active = true;
            owner.Objects[id].Hooks.Add("spawn");
            return id;
        }

        public void UnSpawn(int id)
        {
            // An object that is already spare, or was destroyed, ends here with a warning and no
            // hook.
            if (!InUse.Remove(id))
            {
                owner.Heard.Add($"[LOG][W]:ObjectPool => not found this object in pool[{name}]");
                return;
            }
            Spare.Add(id);
            owner.Objects[id].Active = false;
            owner.Objects[id].UnderRoot = true;
            owner.Objects[id].Hooks.Add("unspawn");
        }

        /// <summary>
        /// The spares gain the objects in the order of InUse, so the last of them is the next to be
        /// spawned. UnderRoot keeps its value here, while UnSpawn sets it.
        /// </summary>
        public void UnSpawnAll()
        {
            foreach (int id in InUse.Items)
            {
                Spare.Add(id);
                owner.Objects[id].Active = false;
                owner.Objects[id].Hooks.Add("unspawn");
            }
            InUse.Clear();
        }

        /// <summary>
        /// A spare taken out this way gets the unspawn hook once more before destroy, while
        /// DestroyAll gives spares destroy alone. An object found in neither place is still marked
        /// destroyed, after the warning.
        /// </summary>
        public void Destroy(int id)
        {
            if (InUse.Remove(id) || Spare.Remove(id))
            {
                owner.Objects[id].Hooks.Add("unspawn");
                owner.Objects[id].Hooks.Add("destroy");
            }
            else
                owner.Heard.Add($"[LOG][W]:ObjectPool => not found this object in pool[{name}]");
            owner.Objects[id].Destroyed = true;
        }

        public void DestroyAll()
        {
            foreach (int id in InUse.Items)
            {
                owner.Objects[id].Hooks.Add("unspawn");
                owner.Objects[id].Hooks.Add("destroy");
                owner.Objects[id].Destroyed = true;
            }
            InUse.Clear();
            foreach (int id in Spare)
            {
                owner.Objects[id].Hooks.Add("destroy");
                owner.Objects[id].Destroyed = true;
            }
            Spare.Clear();
        }

        private void MakeSpare()
        {
            int id = Make();
            owner.Objects[id].Active = false;
            Spare.Add(id);
        }

        private int Make()
        {
            owner.Objects.Add(new Made(name));
            owner.Objects[^1].Hooks.Add("create");
            return owner.Objects.Count - 1;
        }
    }

    /// <summary>A set enumerated in insertion order, where an entry added after removals takes the place of the most
    /// recently removed.</summary>
    internal sealed class InsertionSet
    {
        /// <summary>
        /// A null is a hole left by a removal; its index waits in free.
        /// </summary>
        private readonly List<int?> slots = [];
        private readonly Stack<int> free = new();

        public int Count { get; private set; }

        /// <summary>
        /// The array is a snapshot, so changing the set does not disturb a loop over it.
        /// </summary>
        public IEnumerable<int> Items => slots.Where(slot => slot is not null).Select(slot => slot!.Value).ToArray();

        public void Add(int id)
        {
            if (slots.Contains(id))
                return;
            // After adding 1, 2, 3 and removing 1, then 2, the free places are 0 and 1 with 1 on
            // top: adding 4 gives 4, 3, and adding 5 then gives 5, 4, 3.
            if (free.TryPop(out int place))
                slots[place] = id;
            else
                slots.Add(id);
            Count++;
        }

        public bool Remove(int id)
        {
            int place = slots.IndexOf(id);
            if (place < 0)
                return false;
            slots[place] = null;
            free.Push(place);
            Count--;
            return true;
        }

        /// <summary>
        /// Both go together: a place left in free would point past the end of the emptied slots at
        /// the next Add.
        /// </summary>
        public void Clear()
        {
            slots.Clear();
            free.Clear();
            Count = 0;
        }
    }
}

/// <summary>The queue of reusable plain objects, written out once more: the oldest spare goes out first, or a new
/// one.</summary>
internal sealed class QueuePoolReference
{
    private readonly Queue<int> spare = new();
    /// <summary>
    /// The next new number. ResetPool leaves it alone, so numbers dropped there are not given out
    /// again as new ones.
    /// </summary>
    private int made;

    public int Spawn() => spare.TryDequeue(out int id) ? id : made++;

    public void Unspawn(int id) => spare.Enqueue(id);

    public void ResetPool() => spare.Clear();
}
