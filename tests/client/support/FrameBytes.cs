namespace Lanes.Client.Tests;

/// <summary>
/// What the main thread allocates in each frame of a run, counted to the byte around the frame alone, with the types
/// that allocated most in the frames that count. Frames that do not count, as those in which a battle steps, are
/// counted apart.
/// </summary>
internal sealed class FrameBytes : IDisposable
{
    public const long MostBytesAFrame = 16 * 1024;

    private readonly AllocationSampler sampler = new();
    private readonly List<(int Frame, long Bytes)> counted = [];
    private readonly List<long> apart = [];
    private int frames;

    /// <summary>Plays frames unmeasured, then measured ones.</summary>
    /// <param name="frame">One frame of the game, the only work measured.</param>
    /// <param name="counts">Asked after each frame whether it counts; all count without it.</param>
    /// <param name="before">Runs before each frame, as a server that sends it something.</param>
    public FrameBytes Measure(int warmUp, int measured, Action frame, Func<bool>? counts = null, Action? before = null)
    {
        for (int i = 0; i < warmUp + measured; i++, frames++)
        {
            bool measuring = i >= warmUp;
            before?.Invoke();
            sampler.Begin();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            bool counting = counts?.Invoke() ?? true;
            sampler.End(counts: measuring && counting);
            if (!measuring)
                continue;
            if (counting)
                counted.Add((frames, bytes));
            else
                apart.Add(bytes);
        }
        return this;
    }

    public int Count => counted.Count;

    public double Mean => counted.Count == 0 ? 0 : counted.Average(frame => frame.Bytes);

    public (int Frame, long Bytes) Largest => counted.Count == 0 ? default : counted.MaxBy(frame => frame.Bytes);

    public override string ToString() =>
        $"{counted.Count} frames: mean {Mean:0} bytes, largest {Largest.Bytes} (frame {Largest.Frame}); "
        + (apart.Count == 0 ? "" : $"{apart.Count} apart: mean {apart.Average():0}, largest {apart.Max()}; ")
        + $"biggest: {sampler.Biggest(8)}";

    /// <summary>No counted frame over 16 KB, and no more than so many bytes on average.</summary>
    public void AssertAtMost(double meanBytes)
    {
        AssertMeanAtMost(meanBytes);
        (int Frame, long Bytes)[] over = [.. counted.Where(frame => frame.Bytes > MostBytesAFrame)];
        Assert.True(
            over.Length == 0,
            $"{over.Length} frames allocated over {MostBytesAFrame} bytes ("
                + string.Join(", ", over.Select(frame => $"frame {frame.Frame} {frame.Bytes:N0}"))
                + $"): {this}"
        );
    }

    /// <summary>No more than so many bytes on average: garbage that comes back every frame.</summary>
    public void AssertMeanAtMost(double meanBytes)
    {
        Assert.True(counted.Count > 0, "No frame counted.");
        Assert.True(Mean <= meanBytes, $"The frames allocated over {meanBytes:0} bytes on average: {this}");
    }

    public void Dispose() => sampler.Dispose();
}
