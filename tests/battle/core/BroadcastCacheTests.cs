/*
 * Checks that BroadcastCache gives each type and payload its own record, and the same record again
 * when asked twice.
 */
using MsgDef;

namespace Lanes.Battle.Tests;

public sealed class BroadcastCacheTests
{
    [Fact]
    public void EventsThatCollideKeepTheirOwnTypesAndBytes()
    {
        var cache = new BroadcastCache([10, 11]);
        // 997 × 101 is 100,697, so the 100,000 pairs are distinct.
        List<(int Type, int Value)> sent = [.. Enumerable.Range(0, 100_000).Select(i => (i % 997, i % 101))];

        List<SyncEvent> records = sent.ConvertAll(e => cache.Get(e.Type, BitConverter.GetBytes(e.Value)));

        Assert.Equal(sent, records.Select(record => (record.event_type, BitConverter.ToInt32(record.data))));
        Assert.Same(records[^1], cache.Get(sent[^1].Type, BitConverter.GetBytes(sent[^1].Value)));
    }
}
