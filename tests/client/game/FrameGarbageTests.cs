using Lanes.Bench;
using Xunit.Abstractions;

namespace Lanes.Client.Tests;

/// <summary>
/// The frames of a crowded battle make next to no garbage: the collector would otherwise stop the game every few
/// seconds. Bytes are counted, not timed, so the figure is the same on a busy machine. The frames counted are those in
/// which the simulation did not step, whose own garbage the crowd benchmark counts; they play the events of the step
/// before, and the newcomers, shots, effects and words that those bring must find their copies made at the battle's
/// load.
/// </summary>
public sealed class FrameGarbageTests(ITestOutputHelper output) : GameTest
{
    private const int UnitsPerLane = 150;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 300;
    private const long MostBytesAFrame = 16 * 1024;

    // Headless, the frames between steps allocate some 1,300 bytes on average (the window's some 900): a mean above this
    // is garbage that came back to every frame, which no single frame's bound would notice.
    private const double MostBytesAFrameOnAverage = 1536;

    [Fact]
    public void Crowded_frames_between_the_simulations_steps_allocate_at_most_16_KB_each_on_the_main_thread()
    {
        Enter("three_lanes");
        var battle = Field.baseBattle!;
        var crowd = new Crowd(battle, UnitsPerLane);
        using var sampler = new AllocationSampler();

        List<(int Frame, long Bytes)> between = new(MeasuredFrames);
        List<long> stepping = new(MeasuredFrames);
        for (int frame = 0; frame < WarmUpFrames + MeasuredFrames; frame++)
        {
            int stepsBefore = battle.FrameCount;
            sampler.Begin();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            client.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            bool stepped = battle.FrameCount != stepsBefore;
            sampler.End(counts: frame >= WarmUpFrames && !stepped);
            if (stepped)
                crowd.TopUp();
            if (frame < WarmUpFrames)
                continue;
            if (stepped)
                stepping.Add(bytes);
            else
                between.Add((frame, bytes));
        }

        Assert.True(battle.FrameCount > 0 && !battle.BattleEnd, "The crowd's battle did not run its course.");
        Assert.True(
            crowd.Count().Units >= UnitsPerLane * 3 / 2,
            $"Only {crowd.Count().Units} units stood on the field."
        );
        Assert.NotEmpty(between);
        (int Frame, long Bytes)[] over = [.. between.Where(frame => frame.Bytes > MostBytesAFrame)];
        (int Frame, long Bytes) largest = between.MaxBy(frame => frame.Bytes);
        output.WriteLine(
            $"Between steps ({between.Count} frames): mean {between.Average(frame => frame.Bytes):0} bytes, largest "
                + $"{largest.Bytes} (frame {largest.Frame}), {over.Length} over {MostBytesAFrame}. "
                + $"With a step ({stepping.Count}): mean {stepping.Average():0}, largest {stepping.Max()}."
        );
        Assert.True(
            over.Length == 0,
            $"{over.Length} of the {between.Count} frames between steps allocated over {MostBytesAFrame:N0} bytes: "
                + string.Join(", ", over.Select(frame => $"frame {frame.Frame} {frame.Bytes:N0}"))
                + $". The biggest allocations sampled in the frames between steps: {sampler.Biggest(8)}."
        );
        double mean = between.Average(frame => frame.Bytes);
        Assert.True(
            mean <= MostBytesAFrameOnAverage,
            $"The frames between steps allocated {mean:N0} bytes on average, over {MostBytesAFrameOnAverage:N0}. The "
                + $"biggest allocations sampled in them: {sampler.Biggest(8)}."
        );
    }
}
