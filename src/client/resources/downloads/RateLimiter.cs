namespace Engine.ThreadModule;

/// <summary>Holds a worker to so many bytes in each second, by having it sit out the rest of the second.</summary>
internal sealed class RateLimiter(TimeProvider clock)
{
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(1);

    private DateTimeOffset lastTime = clock.GetUtcNow();
    private long accBytes;

    /// <summary>0 or less for no limit.</summary>
    public long limitBytes { get; set; }

    public TimeSpan PauseAfter(long bytes)
    {
        DateTimeOffset now = clock.GetUtcNow();
        if (now - lastTime >= Window || now < lastTime - Window)
            (lastTime, accBytes) = (now, 0);

        accBytes += bytes;
        if (limitBytes <= 0 || accBytes < limitBytes)
            return TimeSpan.Zero;

        (lastTime, accBytes) = (lastTime + Window, 0);
        return lastTime - now;
    }
}
