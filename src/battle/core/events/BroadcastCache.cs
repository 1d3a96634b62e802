namespace BattleManager;

/// <summary>
/// Makes the records of the events that go to everyone. A unit in a fight says the same few things over and over (it
/// swings, it hits, it waits), so a recent record with the same bytes is handed out again.
/// </summary>
internal sealed class BroadcastCache(List<int> everyone)
{
    private const int SlotBits = 14;

    // Fibonacci hashing, which needs no random seed: what a step allocates is as repeatable as the step.
    private const uint GoldenRatio = 2654435769;

    /// <summary>Each event has one slot, and takes it over from whatever was there.</summary>
    private readonly SyncEvent?[] _recent = new SyncEvent?[1 << SlotBits];

    public SyncEvent Get(int type, ReadOnlySpan<byte> payload)
    {
        uint hash = (uint)type * GoldenRatio;
        foreach (byte value in payload)
            hash = (hash + value) * GoldenRatio;

        ref SyncEvent? slot = ref _recent[hash >> (32 - SlotBits)];
        if (slot is null || slot.event_type != type || !payload.SequenceEqual(slot.data))
            slot = new SyncEvent(everyone) { event_type = type, data = payload.ToArray() };
        return slot;
    }
}
