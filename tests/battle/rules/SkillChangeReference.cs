namespace Lanes.Battle.Tests;

/// <summary>
/// The skills of one unit and the buffs that lend, swap and cast them, written out again from their rules alone: the
/// holder keeps each id once, a lent skill leaves when its loan ends (whoever else lent or added it), a swap looks at
/// the stack it counts on every third tick of its own and trades one skill for the other when the answer changes, and a
/// one-off cast adds, casts and takes back a skill that the unit did not hold. Every skill made anew starts ready, so a
/// cooldown never survives a trade.
/// <para>
/// Frames are 0.1 s; in a frame the skills count down before the buffs tick. Buffs tick store by store, a store being
/// made for a kind when its first buff is filed, and within a store by index: a buff that ends by its time leaves the
/// store at once, and the one behind it misses that tick. A swap still looks in the tick in which its time runs out.
/// </para>
/// </summary>
internal sealed class SkillChangeReference
{
    private const float Frame = 0.1f;

    private readonly Dictionary<int, Skill> _held = [];
    private readonly Dictionary<int, int> _stacks = [];
    private readonly List<List<Buff>> _stores = [];
    private readonly Dictionary<string, List<Buff>> _storeOfKind = [];

    /// <summary>Cooldown reports of the last operation: skill id, full cooldown, remaining.</summary>
    public List<(int Skill, float Full, float Left)> Reports { get; } = [];

    /// <summary>Casts of one-off skills so far.</summary>
    public int Casts { get; private set; }

    public IEnumerable<int> Held => _held.Keys.Order();

    public (bool Cooling, float Left) State(int skillID) => (_held[skillID].Cooling, _held[skillID].Left);

    public void Add(int skillID) => _held.TryAdd(skillID, new Skill());

    public void Remove(int skillID) => _held.Remove(skillID);

    /// <summary>One application of a stack that a swap counts.</summary>
    public Buff Stack(int buffID, float seconds) =>
        File(new Buff("stack", seconds) { Ended = () => _stacks[buffID]-- }, () => _stacks[buffID] = Count(buffID) + 1);

    /// <summary>A loan adds its skill when it starts and removes it when it ends.</summary>
    public Buff Loan(int skillID, float seconds) =>
        File(new Buff("loan", seconds) { Vanish = () => Remove(skillID) }, () => Add(skillID));

    /// <summary>A swap does nothing when it starts or ends: the skill in place when it ends stays.</summary>
    public Buff Swap(int stackID, int count, int without, int with, float seconds)
    {
        var swap = new Buff("swap", seconds);
        swap.Look = () => Look(swap, stackID, count, without, with);
        return File(swap, () => { });
    }

    /// <summary>A skill that the unit lacks is added, cast at once and taken back; a held one is left alone.</summary>
    public Buff OneOff(int skillID, float cooldown, float seconds) =>
        File(
            new Buff("one-off", seconds),
            () =>
            {
                if (_held.ContainsKey(skillID))
                    return;
                Casts++;
                if (cooldown > 0)
                    Reports.Add((skillID, cooldown, Math.Max(cooldown, 0.1f)));
            }
        );

    /// <summary>An end by hand: the buff vanishes and its application is over.</summary>
    public void End(Buff buff)
    {
        if (buff.Over)
            return;
        buff.Vanish?.Invoke();
        Destroy(buff);
    }

    public void GiveCooldown(int skillID, float seconds)
    {
        if (!_held.TryGetValue(skillID, out Skill? skill) || seconds <= 0)
            return;
        skill.Cooling = true;
        skill.Full = seconds;
        skill.Left = Math.Max(seconds, 0.1f);
        Reports.Add((skillID, skill.Full, skill.Left));
    }

    public void Step()
    {
        foreach ((int id, Skill skill) in _held)
        {
            if (!skill.Cooling)
                continue;
            skill.Left -= Frame;
            if (skill.Left > 0.0001f)
                continue;
            skill.Cooling = false;
            skill.Left = 0;
            Reports.Add((id, skill.Full, 0));
        }
        foreach (List<Buff> store in _stores)
        {
            for (int i = 0; i < store.Count; i++)
                Tick(store[i]);
        }
    }

    private int Count(int buffID) => _stacks.GetValueOrDefault(buffID);

    private Buff File(Buff buff, Action start)
    {
        start();
        if (!_storeOfKind.TryGetValue(buff.Kind, out List<Buff>? store))
        {
            _storeOfKind[buff.Kind] = store = [];
            _stores.Add(store);
        }
        store.Add(buff);
        return buff;
    }

    private void Destroy(Buff buff)
    {
        buff.Over = true;
        _storeOfKind[buff.Kind].Remove(buff);
        buff.Ended?.Invoke();
    }

    private void Tick(Buff buff)
    {
        buff.Elapsed += Frame;
        if (buff.Seconds != -1 && buff.Elapsed > buff.Seconds)
        {
            buff.Vanish?.Invoke();
            Destroy(buff);
        }
        buff.Look?.Invoke();
    }

    private void Look(Buff swap, int stackID, int count, int without, int with)
    {
        if (++swap.Ticks < 3)
            return;
        swap.Ticks = 0;
        int flag = Count(stackID) >= count ? 1 : 0;
        if (flag == swap.Flag)
            return;
        swap.Flag = flag;
        if (flag == 1)
            Trade(without, with);
        else
            Trade(with, without);
    }

    private void Trade(int old, int fresh)
    {
        if (old == fresh)
            return;
        Remove(old);
        Add(fresh);
    }

    private sealed class Skill
    {
        public bool Cooling;
        public float Full;
        public float Left;
    }

    public sealed class Buff(string kind, float seconds)
    {
        public string Kind { get; } = kind;
        public float Seconds { get; } = seconds;
        public float Elapsed { get; set; }
        public bool Over { get; set; }
        public Action? Vanish { get; init; }
        public Action? Ended { get; init; }
        public Action? Look { get; set; }
        public int Ticks { get; set; }
        public int Flag { get; set; } = -1;
    }
}
