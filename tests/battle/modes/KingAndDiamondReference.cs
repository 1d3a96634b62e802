namespace Lanes.Battle.Tests;

/// <summary>
/// A map keyed by id as the battle keeps one: entries enumerate in insertion order, and an entry added after removals
/// takes the enumeration position of the most recently removed entry.
/// </summary>
internal sealed class KeyedOrder<TKey, TValue>
    where TKey : notnull
{
    private readonly List<(TKey Key, TValue Value)?> _places = [];
    private readonly Stack<int> _free = new();

    public int Count => _places.Count(place => place is not null);

    public bool Contains(TKey key) => IndexOf(key) >= 0;

    public TValue this[TKey key] => _places[IndexOf(key)]!.Value.Value;

    public IEnumerable<(TKey Key, TValue Value)> Entries => _places.Where(p => p is not null).Select(p => p!.Value);

    public void Add(TKey key, TValue value)
    {
        int at = IndexOf(key);
        if (at >= 0)
            _places[at] = (key, value);
        else if (_free.TryPop(out int hole))
            _places[hole] = (key, value);
        else
            _places.Add((key, value));
    }

    public bool Remove(TKey key)
    {
        int at = IndexOf(key);
        if (at < 0)
            return false;
        _places[at] = null;
        _free.Push(at);
        return true;
    }

    private int IndexOf(TKey key) =>
        _places.FindIndex(place => place is not null && EqualityComparer<TKey>.Default.Equals(place.Value.Key, key));
}

/// <summary>
/// The guards of the king line, written out again from their rules alone in plain values: slots, records, their
/// refresh and release, and the once-a-round flag.
/// </summary>
internal sealed class KingLineReference
{
    public const int GuardCount = 6;

    public sealed class Guard(int playerID, int placeID, int slot)
    {
        public int PlayerID { get; } = playerID;
        public int PlaceID { get; } = placeID;
        public int Slot { get; } = slot;
        public bool IsRefresh { get; set; }
        public int DataID { get; set; }
        public int Level { get; set; }
    }

    /// <summary>One creature a release puts on the king line.</summary>
    public readonly record struct Out(int PlayerID, int DataID, int Slot);

    public readonly record struct Release(List<Out> Creatures, string? Warning, bool Event);

    private readonly Dictionary<int, KeyedOrder<int, Guard>> _guards = new() { [1] = new(), [2] = new() };
    private readonly HashSet<int> _attackFlag = [];

    public KeyedOrder<int, Guard> Guards(int side) => _guards[side];

    public int EmptyPos(int side)
    {
        for (int slot = 1; slot <= GuardCount; slot++)
            if (!_guards[side].Contains(slot))
                return slot;
        return 0;
    }

    /// <summary>The slot taken, or 0 when none is free or no building stands at the place.</summary>
    public int TryAdd(int side, int playerID, int placeID, bool buildingThere)
    {
        int slot = EmptyPos(side);
        if (slot == 0 || !buildingThere)
            return 0;
        _guards[side].Add(slot, new Guard(playerID, placeID, slot));
        return slot;
    }

    public void Remove(int side, int slot) => _guards[side].Remove(slot);

    public void Refresh(int side, int slot, int dataID, int level)
    {
        Guard guard = _guards[side][slot];
        guard.IsRefresh = true;
        guard.DataID = dataID;
        guard.Level = level;
    }

    /// <summary>None when the side already released this round.</summary>
    public Release? Attack(int side, Func<int, bool> hasRow)
    {
        if (!_attackFlag.Add(side))
            return null;
        var creatures = new List<Out>();
        foreach (var (slot, guard) in _guards[side].Entries)
        {
            if (!hasRow(guard.DataID))
                return new Release(creatures, $"GuardAttackError：{guard.DataID}", false);
            creatures.Add(new Out(guard.PlayerID, guard.DataID, slot));
        }
        _guards[side] = new();
        return new Release(creatures, null, true);
    }

    public bool Released(int side) => _attackFlag.Contains(side);

    /// <summary>The round change, before the round counter advances.</summary>
    public void OnRound(int currentRound, int totalRounds)
    {
        if (currentRound >= totalRounds)
            return;
        _attackFlag.Clear();
    }

    /// <summary>The guard records of the reconnect snapshot: player, slot, data id, level.</summary>
    public IEnumerable<int[]> States() =>
        new[] { 1, 2 }.SelectMany(side =>
            _guards[side].Entries.Select(e => new[] { e.Value.PlayerID, e.Key, e.Value.DataID, e.Value.Level })
        );

    /// <summary>The level of a side's king: the mean of its three gods' levels, cut.</summary>
    public static int KingLevel(int up, int center, int down) => (up + center + down) / 3;
}

/// <summary>
/// One diamond, written out again from its rules alone in plain values: its grades and hit points, the hits and their
/// streak, direct changes, the upgrade and what it bills.
/// </summary>
internal sealed class DiamondReference(DiamondReference.Tables tables, int mapType, int group, int level)
{
    public const int LackGold = 1;
    public const int LackProductivity = 5;

    public sealed record Grade(int ID, int[] Hp, int NeedPower, int NeedGold, int NeedTime, int UpgradeID);

    /// <summary>The diamond rows by id and the streak rates by count.</summary>
    public sealed record Tables(Dictionary<int, Grade> Grades, SortedDictionary<int, int> Rates);

    public int ID { get; private set; } = 1;
    public int GradeCount { get; private set; } = 1;
    public int Hp { get; private set; } = tables.Grades[1].Hp[level - 1];
    public int MaxHp { get; private set; } = tables.Grades[1].Hp[level - 1];
    public int HitFrame { get; private set; }
    public int Streak { get; private set; }
    public bool IsUpgrading { get; private set; }
    public int UpgradeFrame { get; private set; }

    /// <summary>A hit: the damage dealt and the hit event's values.</summary>
    public (int Damage, int[] Event) Hit(int actorID, int unitType, int baseDamage, int breakFrame)
    {
        if (breakFrame - HitFrame > 50)
            Streak = 1;
        HitFrame = breakFrame;
        // A hit in the battle's first 50 frames finds the streak still at 0, which has no row: the first row serves.
        int rate = RateOf(Math.Max(1, Streak));
        int damage = baseDamage * (rate / 100);
        Hp = Math.Max(0, Hp - damage);
        int[] seen = [mapType, group, actorID, Hp, baseDamage];
        if (unitType is not (4 or 5))
            Streak++;
        return (damage, seen);
    }

    private int RateOf(int count)
    {
        if (tables.Rates.TryGetValue(count, out int rate))
            return rate;
        int largest = tables.Rates.Keys.Max();
        return count > largest ? tables.Rates[largest] : throw new KeyNotFoundException($"No rate for {count}.");
    }

    /// <summary>A direct change of hit points; the hit event's values, or none.</summary>
    public int[]? AddHp(float hp)
    {
        if (Hp <= 0)
            return null;
        int whole = (int)hp;
        Hp = Math.Clamp(Hp + whole, 0, MaxHp);
        return [mapType, group, 0, Hp, -whole];
    }

    /// <summary>An upgrade asked for: whether it started, the gold billed and the tip, or 0 for none.</summary>
    public (bool Accepted, int Billed, int Tip) AskUpgrade(int gold, int power, int frame)
    {
        Grade row = tables.Grades[ID];
        if (Hp <= 0 || row.UpgradeID == 0)
            return (false, 0, 0);
        if (gold < row.NeedGold)
            return (false, 0, LackGold);
        if (power < row.NeedPower)
            return (false, 0, LackProductivity);
        IsUpgrading = true;
        UpgradeFrame = frame + row.NeedTime * 10;
        return (true, row.NeedGold, 0);
    }

    /// <summary>One upgrade's timer fires.</summary>
    public void Complete()
    {
        IsUpgrading = false;
        if (Hp <= 0 || !tables.Grades.TryGetValue(tables.Grades[ID].UpgradeID, out Grade? next))
            return;
        GradeCount++;
        int oldMax = MaxHp;
        MaxHp = next.Hp[level - 1];
        Hp = MaxHp - (oldMax - Hp);
        ID = next.ID;
    }

    /// <summary>The end of a one-lane diamond battle: none, or the losing group (3 a draw).</summary>
    public static int? End(DiamondReference left, DiamondReference right) =>
        (left.Hp <= 0, right.Hp <= 0) switch
        {
            (true, true) => 3,
            (true, false) => 1,
            (false, true) => 2,
            _ => null,
        };
}
