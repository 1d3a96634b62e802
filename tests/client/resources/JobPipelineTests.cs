/*
 * Checks what a job pipeline reports to its callbacks while Update is called by hand: progress,
 * outputs, a failed event, release from inside a callback and the limit on events at once; a bare
 * Job shows the refusal of a second batch. Each case has its own pipeline, but the log and the
 * static counters of the event classes belong to the process. So log lines are counted as a
 * difference, and each counting event class serves a single test.
 */
using Engine.Core.JobPipeline;

namespace Lanes.Client.Tests;

[Collection(JobLogRefusals.Name)]
public sealed class JobPipelineTests
{
    // What a counting event throws when it is given no number; no other class makes counting events fail.
    private const string NoNumberLine =
        "[E]>线程操作错误！ error = System.ArgumentException: The input is not a number to count to.";

    private readonly JobPipeline pipeline = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryEventIsReportedOnceAlsoOneThatFails(bool multiThreading)
    {
        List<(float Progress, int? Count)> reports = [];
        int failuresBefore = NoNumberLines();
        pipeline.SetJobParams(2);
        pipeline.StartJob<TeshJobEvent>(
            [new TestJobInput(0, 2500), null, new TestJobInput(2, 10), new TestJobInput(3, 3000)],
            multiThreading,
            (progress, output) => reports.Add((progress, (output as TestJobOutput)?.count))
        );

        // Step pumps one frame before the count is read, so each poll moves the jobs on.
        Eventually.Holds(() => Step() && reports.Count == 4);

        Assert.Equal([0.25f, 0.5f, 0.75f, 1], reports.Select(report => report.Progress));
        // Events may finish in any order, so the counts are sorted; the event given null has no
        // output, and null sorts first.
        Assert.Equal([null, 10, 2500, 3000], reports.Select(report => report.Count).Order());
        // The log is one for the process: the line of the earlier case, or another class's, is not this one's.
        Assert.Equal(1, NoNumberLines() - failuresBefore);
    }

    [Fact]
    public void ARunningJobRefusesAnotherBatch()
    {
        var job = new Job(pipeline);
        float told = 0;
        job.Excute<TeshJobEvent>(new TestJobInput(0, 1), null);
        // The first batch has had no update and still runs, so this one is refused during the
        // call: its callback gets -1 and Count stays 1.
        job.Excute<TeshJobEvent>(new TestJobInput(1, 1), (progress, _) => told = progress);
        Assert.Equal((-1, 1), (told, job.Count));
    }

    [Fact]
    public void ABatchReleasedFromItsCallbackReportsNothingMore()
    {
        List<float> reports = [];
        pipeline.StartJob<CountedJobEvent>(
            [new TestJobInput(0, 1), new TestJobInput(1, 1)],
            multiThreading: true,
            (progress, _) =>
            {
                reports.Add(progress);
                // Released on the first report, 1 of 2 or 0.5; the other event's report of 1 must
                // not follow.
                pipeline.Release();
            }
        );

        // Both events end before the step that collects them.
        pipeline.Update();
        pipeline.Update();
        // Nothing is pumped while waiting, so both events must complete off this thread. The
        // counter is never reset, so 2 is right only while no other test runs this event.
        Eventually.Holds(() => CountedJobEvent.Completed == 2);
        for (int frame = 0; frame < 3; frame++)
            pipeline.Update();

        Assert.Equal([0.5f], reports);
    }

    [Fact]
    public void AFloodOfEventsRunsWithinTheLimitAndEachIsReportedOnce()
    {
        List<int> reported = [];
        float lastProgress = 0;
        pipeline.SetJobParams(3);
        pipeline.StartJob<CrowdedJobEvent>(
            [.. Enumerable.Range(0, 300).Select(index => new TestJobInput(index, index % 7))],
            multiThreading: true,
            (progress, output) =>
            {
                Assert.True(progress > lastProgress);
                lastProgress = progress;
                reported.Add(((TestJobOutput)output!).index);
                Assert.InRange(CrowdedJobEvent.MostAtOnce, 1, 3);
            }
        );

        Eventually.Holds(() => Step() && reported.Count == 300);

        // Sorted, the indices must be exactly 0 to 299, which rules out a lost event as well as
        // one reported twice.
        Assert.Equal(Enumerable.Range(0, 300), reported.Order());
        Assert.Equal(1, lastProgress);
    }

    private int NoNumberLines() =>
        pipeline.GetLog().Split('\n').Count(line => line.StartsWith(NoNumberLine, StringComparison.Ordinal));

    private bool Step()
    {
        pipeline.Update();
        return true;
    }

    /// <summary>Runs for a few slices and notes how many of its kind ran at once.</summary>
    private sealed class CrowdedJobEvent : JobEvent
    {
        private static int running;
        private static int mostAtOnce;
        private TestJobInput task = new(0, 0);
        private int slices;

        public static int MostAtOnce => Volatile.Read(ref mostAtOnce);

        protected override void OnStart(IJobInput? input)
        {
            task = (TestJobInput)input!;
            int now = Interlocked.Increment(ref running);
            // Raises the peak without a lock: if another thread changes it between the read and
            // the exchange, the loop reads again, and it ends once the stored peak is at least
            // now.
            for (int most = MostAtOnce; now > most; most = MostAtOnce)
                Interlocked.CompareExchange(ref mostAtOnce, now, most);
        }

        /// <summary>
        /// A count of 0 ends on the first call and a count of 6 on the seventh, so the events of
        /// the flood last unequally long.
        /// </summary>
        protected override bool OnRunning() => ++slices > task.addCount;

        protected override IJobOutput? OnComplete()
        {
            Interlocked.Decrement(ref running);
            return new TestJobOutput(task.index, slices);
        }
    }

    private sealed class CountedJobEvent : JobEvent
    {
        private static int completed;

        public static int Completed => Volatile.Read(ref completed);

        protected override void OnStart(IJobInput? input) { }

        protected override bool OnRunning() => true;

        protected override IJobOutput? OnComplete()
        {
            Interlocked.Increment(ref completed);
            return null;
        }
    }
}
