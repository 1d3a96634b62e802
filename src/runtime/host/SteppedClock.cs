namespace Lanes.Runtime;

/// <summary>
/// A clock that moves only when it is moved: by a <see cref="HeadlessWorld"/>'s frames, or by hand. Its time of day may
/// also be set, as a player or the system sets a machine's, without moving the time that has passed.
/// </summary>
public sealed class SteppedClock : TimeProvider
{
    private long _ticks = new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero).UtcTicks;

    // As a machine's count of time passed, it has run for a while before the game starts.
    private long _elapsed = TimeSpan.TicksPerDay;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref _elapsed);

    public void Advance(TimeSpan by)
    {
        Interlocked.Add(ref _elapsed, by.Ticks);
        Interlocked.Add(ref _ticks, by.Ticks);
    }

    /// <summary>Sets the time of day forward or back by so much; no time passes.</summary>
    public void SetTimeOfDay(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
