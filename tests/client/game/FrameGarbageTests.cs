using Lanes.Bench;
using Xunit.Abstractions;

namespace Lanes.Client.Tests;

/// <summary>
/// The frames of a crowded battle make next to no garbage: the collector would otherwise stop the game every few
/// seconds. Bytes are counted, not timed, so the figure is the same on a busy machine. It is the figure that the frames
/// benchmark gives: the mean of the frames in which the simulation did not step, whose own garbage the crowd benchmark
/// counts. Single frames among them play the events of the step before, and may pass it.
/// </summary>
public sealed class FrameGarbageTests(ITestOutputHelper output) : GameTest
{
    private const int UnitsPerLane = 150;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 300;
    private const long MostBytesAFrame = 16 * 1024;

    [Fact]
    public void Crowded_frames_between_the_simulations_steps_allocate_at_most_16_KB_each_on_the_main_thread()
    {
        Enter("three_lanes");
        var battle = Field.baseBattle!;
        var crowd = new Crowd(battle, UnitsPerLane);
        using var sampler = new AllocationSampler();

        List<long> between = [];
        List<long> stepping = [];
        for (int frame = 0; frame < WarmUpFrames + MeasuredFrames; frame++)
        {
            if (frame == WarmUpFrames)
                sampler.Start();
            int stepsBefore = battle.FrameCount;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            client.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            bool stepped = battle.FrameCount != stepsBefore;
            if (stepped)
                crowd.TopUp();
            if (frame >= WarmUpFrames)
                (stepped ? stepping : between).Add(bytes);
        }
        sampler.Stop();

        Assert.True(battle.FrameCount > 0 && !battle.BattleEnd, "The crowd's battle did not run its course.");
        Assert.True(
            crowd.Count().Units >= UnitsPerLane * 3 / 2,
            $"Only {crowd.Count().Units} units stood on the field."
        );
        output.WriteLine(
            $"Between steps ({between.Count} frames): mean {between.Average():0} bytes, most {between.Max()}, "
                + $"{between.Count(bytes => bytes > MostBytesAFrame)} over {MostBytesAFrame}. "
                + $"With a step ({stepping.Count}): mean {stepping.Average():0}, most {stepping.Max()}."
        );
        Assert.NotEmpty(between);
        Assert.True(
            between.Average() <= MostBytesAFrame,
            $"Frames between steps allocated {between.Average():N0} bytes each, over {MostBytesAFrame:N0}. The biggest "
                + $"allocations sampled: {sampler.Biggest(8)}."
        );
    }
}
