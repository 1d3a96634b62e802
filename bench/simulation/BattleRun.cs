using System.Diagnostics;
using System.Globalization;
using Engine;
using MsgDef;

namespace Lanes.Bench;

/// <summary>
/// One repeatable battle, driven as a server drives it: the draws are seeded, the wall clock follows battle time, and
/// every event goes into a hash. Only the log's errors are shown. Disposing it gives the clock and the log back.
/// </summary>
public sealed class BattleRun : IDisposable
{
    // The 64-bit FNV-1a hash.
    private const ulong HashBasis = 14695981039346656037;
    private const ulong HashPrime = 1099511628211;

    private readonly Func<double> _realClock = Utils.WallClock;
    private readonly Action<Base.LogFlag, string> _console = Debuger.ConsoleSink;
    private ulong _hash = HashBasis;

    public BattleRun(int seed)
    {
        CommonDef.Seed(seed);
        Utils.WallClock = () => 1e9 + Battle.FrameCount * 100.0;
        Debuger.ConsoleSink = (level, line) =>
        {
            if (level != Base.LogFlag.LogError)
                return;
            Errors++;
            _console(level, line);
        };
    }

    public BattleManager.Battle Holder { get; } = new();

    public BaseBattle Battle => Holder.BattleManage;

    public int Errors { get; private set; }

    /// <summary>Covers the type, the receivers and the bytes of all that was sent or recorded.</summary>
    public string Hash => _hash.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>Gives the time that the commands and the step took, without the hashing.</summary>
    public TimeSpan Step(Action commands)
    {
        long start = Stopwatch.GetTimestamp();
        commands();
        Battle.Update(0.1f);
        TimeSpan taken = Stopwatch.GetElapsedTime(start);

        Digest(Battle.SyncSystem.GetBattleEvents());
        Digest(Battle.SyncSystem.GetBattleVideoEvents());
        Battle.SyncSystem.ClearBattleEvent();
        return taken;
    }

    public void Dispose()
    {
        Utils.WallClock = _realClock;
        Debuger.ConsoleSink = _console;
    }

    private void Digest(List<SyncEvent> events)
    {
        foreach (SyncEvent e in events)
        {
            Mix(e.event_type);
            foreach (int receiver in e.player_id_list)
                Mix(receiver);
            foreach (byte value in e.data ?? [])
                Mix(value);
        }
    }

    private void Mix(int value) => _hash = (_hash ^ (uint)value) * HashPrime;
}
