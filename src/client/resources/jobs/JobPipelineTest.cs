/*
 * Starts a batch of events through the shared pipeline and logs each count as its event ends.
 * Reports come only while the pipeline's Update is being called.
 */
namespace Engine.Core.JobPipeline;

/// <summary>The pipeline in use: a thousand events that each count up to a number.</summary>
internal static class JobPipelineTest
{
    public static void Test() =>
        JobPipeline.Instance.StartJob<TeshJobEvent>(
            Enumerable.Range(0, 1000).Select(index => new TestJobInput(index, addCount: index + 10000)),
            multiThreading: true,
            (progress, output) =>
            {
                // An event that failed has a null output and is passed over here.
                if (output is TestJobOutput counted)
                    Debuger.LogError(
                        "TeshJobEvent: Prog = {0}, index={1} output = {2}.",
                        progress,
                        counted.index,
                        counted.count
                    );
            }
        );
}

internal sealed record TestJobInput(int index, int addCount) : IJobInput;

internal sealed record TestJobOutput(int index, int count) : IJobOutput;

internal sealed class TeshJobEvent : JobEvent
{
    private const int CountsPerSlice = 1000;

    private TestJobInput task = new(0, 0);
    private int count;

    /// <summary>
    /// A wrong input throws, which JobEvent.Run catches and logs; the event still ends, without
    /// output.
    /// </summary>
    protected override void OnStart(IJobInput? input) =>
        task = input as TestJobInput ?? throw new ArgumentException("The input is not a number to count to.");

    protected override bool OnRunning()
    {
        while (count < task.addCount)
        {
            // Ends the slice at each full thousand, and Run sleeps briefly before the next. For
            // 10005, ten calls return false, and the eleventh counts the last 5 and returns true.
            if (++count % CountsPerSlice == 0)
                return false;
        }
        return true;
    }

    protected override IJobOutput OnComplete() => new TestJobOutput(task.index, count);
}
