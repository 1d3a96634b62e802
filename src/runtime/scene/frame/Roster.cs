/*
 * Members sit in a list of slots, and a dictionary gives each one's slot. Remove only empties a
 * slot, so that indices hold still for walks in progress; CloseGaps packs the list from Add or at
 * the start of a walk, but only while no other walk runs.
 */
namespace Lanes.Runtime;

/// <summary>
/// A set in joining order that may change while it is walked, and is walked without allocating. A walk skips those
/// who left and does not visit those who joined after it began.
/// </summary>
public sealed class Roster<T>
    where T : class
{
    private readonly List<T?> _slots = [];
    private readonly Dictionary<T, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    private int _walkers;

    public int Count => _slotOf.Count;

    public bool Contains(T member) => _slotOf.ContainsKey(member);

    public void Add(T member)
    {
        // Three members in seven slots are packed, in six not yet, which limits the empty slots
        // between walks.
        if (_slots.Count > 2 * Count)
            CloseGaps();
        if (_slotOf.TryAdd(member, _slots.Count))
            _slots.Add(member);
    }

    public void Remove(T member)
    {
        if (_slotOf.Remove(member, out var slot))
            _slots[slot] = null;
    }

    public void Clear()
    {
        foreach (var member in this)
            Remove(member);
    }

    public Walk GetEnumerator()
    {
        CloseGaps();
        _walkers++;
        // The end is fixed here: a member that leaves and joins again during the walk lands beyond
        // it.
        return new Walk(this, _slots.Count);
    }

    private void CloseGaps()
    {
        if (_walkers > 0 || _slots.Count == Count)
            return;
        var kept = 0;
        for (var i = 0; i < _slots.Count; i++)
        {
            if (_slots[i] is not { } member)
                continue;
            if (kept != i)
                (_slots[kept], _slotOf[member]) = (member, kept);
            kept++;
        }
        _slots.RemoveRange(kept, _slots.Count - kept);
    }

    public struct Walk(Roster<T> roster, int end) : IDisposable
    {
        private int _index = -1;

        public readonly T Current => roster._slots[_index]!;

        public bool MoveNext()
        {
            while (++_index < end)
                if (roster._slots[_index] is not null)
                    return true;
            return false;
        }

        /// <summary>
        /// A foreach calls this even after a break or an exception; without it the gaps would never
        /// close again.
        /// </summary>
        public readonly void Dispose() => roster._walkers--;
    }
}
