using System.Reflection;
using Engine.Core.JobPipeline;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded batches of work on the thread pool itself, in both modes, through the pipeline and through its rules written
/// out on their own: events that end at once, that take a while, that fail as they start, while they run and as they
/// end, thousands of tiny ones, batches started from the callbacks of others, limits of one to more than all, frames
/// taken while the events are busy, beside busy loops, and a release halfway. Each is held to what the rules promise
/// whatever the threads do: one report for every event with the batch's progress in its steps, the outputs of one
/// frame from the last started to the first, one more event a frame, the limit, and a line for each failure.
/// </summary>
public sealed class JobPipelineOnThreadsBesideItsRulesTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);
    private const string FailureLine = "[E]>线程操作错误！ error = ";

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 50)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void BatchesOnThreadsReportLikeTheirRules(int seed)
    {
        var script = new Script(seed);
        using var busy = script.BesideBusyLoops ? new BusyCores() : null;

        var ours = new JobPipeline();
        ours.Init();
        Outcome oursRun = Run(
            script,
            new Side(
                (inputs, multi, callback) =>
                    ours.StartJob<OursPiece>(
                        inputs,
                        multi,
                        (progress, output) => callback(progress, (output as Made)?.Key)
                    ),
                ours.Update,
                ours.Release,
                limit => ours.SetJobParams((uint)limit),
                () =>
                    [
                        .. (
                            (List<JobEvent>)
                                typeof(JobPipeline)
                                    .GetField("mRunningJobEvnets", BindingFlags.NonPublic | BindingFlags.Instance)!
                                    .GetValue(ours)!
                        ).Select(handed => (Func<bool>)(() => handed.complete)),
                    ]
            )
        );
        // The pipeline's log is one for the process, and other pipelines tell their failures in it too.
        int oursFailures = CountFailures(ours.GetLog().Split('\n'), oursRun.Meter);

        var reference = new RefThreadedPipeline();
        Outcome referenceRun = Run(
            script,
            new Side(
                (inputs, multi, callback) =>
                    reference.StartJob(
                        [.. inputs],
                        multi,
                        () => new ReferencePiece(),
                        (progress, output) => callback(progress, (output as Made)?.Key)
                    ),
                reference.Step,
                reference.Release,
                limit => reference.MaxRunning = limit,
                () => [.. reference.Handed.Select(handed => (Func<bool>)(() => handed.Complete))]
            )
        );
        int referenceFailures = CountFailures(reference.ErrorLines, referenceRun.Meter);

        oursRun.HoldsToTheRules(script, "ours");
        referenceRun.HoldsToTheRules(script, "the reference");
        string released = script.ReleaseAtFrame is int at ? $"released at frame {at}" : "never released";
        Assert.True(
            oursRun.Meter.Failures == oursFailures,
            $"ours, seed {script.Seed}, {released}: {oursRun.Meter.Failures} events failed, {oursFailures} lines told it"
        );
        Assert.True(
            referenceRun.Meter.Failures == referenceFailures,
            $"the reference, seed {script.Seed}, {released}: {referenceRun.Meter.Failures} events failed, "
                + $"{referenceFailures} lines told it"
        );
        if (script.ReleaseAtFrame is null)
        {
            Assert.True(
                referenceRun.Canonical() == oursRun.Canonical(),
                $"seed {script.Seed}: the reports differ\nthe reference:\n{referenceRun.Canonical()}\nours:\n{oursRun.Canonical()}"
            );
            Assert.True(
                referenceFailures == oursFailures,
                $"seed {script.Seed}: the reference told {referenceFailures} failures, ours {oursFailures}"
            );
        }
    }

    /// <summary>The failure lines of one run's events, which name the run in their exception's message.</summary>
    private static int CountFailures(IEnumerable<string> lines, Meter meter) =>
        lines.Count(line => line.StartsWith(FailureLine, StringComparison.Ordinal) && line.Contains(meter.RunTag));

    private enum Fate
    {
        Ends,
        FailsAtStart,
        FailsRunning,
        FailsAtEnd,
    }

    private sealed record Piece(int Key, Fate Fate, int Slices, int Spin) : IJobInput;

    private sealed record Made(int Key) : IJobOutput;

    private sealed record Batch(int StartFrame, Piece?[] Inputs, bool Multi, int? FollowAtReport);

    /// <summary>What a seed asks for: batches started between frames, the limit, and when the pipeline is released.</summary>
    private sealed class Script
    {
        private int nextKey;

        public Script(int seed)
        {
            var random = new Random(seed);
            Seed = seed;
            bool thousands = seed % 10 == 7;
            // Thousands of events one at a time would take a minute: they are run at the default limit or above.
            Limit = (thousands ? 3 + random.Next(3) : random.Next(6)) switch
            {
                0 => 1,
                1 => 2,
                2 => 3,
                3 => 40,
                _ => null,
            };
            int batches = random.Next(1, 4);
            for (int i = 0; i < batches; i++)
                Batches.Add(MakeBatch(random, thousands && i == 0 ? 1000 + random.Next(500) : CountOf(random)));
            Follows =
            [
                .. Enumerable.Range(0, 8).Select(_ => MakeBatch(random, random.Next(0, 6)) with { StartFrame = 0 }),
            ];
            BesideBusyLoops = seed % 4 == 1 && !thousands;
            ReleaseAtFrame = random.Next(5) == 0 ? random.Next(1, 15) : null;
            Pauses = [.. Enumerable.Range(0, 64).Select(_ => random.Next(4))];
        }

        public int Seed { get; }
        public int? Limit { get; }
        public bool BesideBusyLoops { get; }
        public List<Batch> Batches { get; } = [];

        /// <summary>The batches that callbacks start, in the order they are asked for; the last follows a release.</summary>
        public Batch[] Follows { get; }

        public int? ReleaseAtFrame { get; }
        public int[] Pauses { get; }

        private static int CountOf(Random random) =>
            random.Next(5) switch
            {
                0 => 0,
                1 => 1,
                2 => 4,
                _ => random.Next(2, 30),
            };

        private Batch MakeBatch(Random random, int count)
        {
            bool tiny = count >= 1000;
            Piece?[] inputs =
            [
                .. Enumerable
                    .Range(0, count)
                    .Select(_ =>
                        !tiny && random.Next(25) == 0
                            ? null
                            : new Piece(
                                nextKey++,
                                tiny || random.Next(3) > 0 ? Fate.Ends : (Fate)random.Next(1, 4),
                                tiny ? 0 : random.Next(0, 4),
                                tiny ? 0 : random.Next(0, 4000)
                            )
                    ),
            ];
            // Thousands of tiny events go the way that runs them side by side; one after the other, each waits a frame.
            return new Batch(
                random.Next(0, 6),
                inputs,
                tiny || random.Next(2) == 0,
                random.Next(3) == 0 ? random.Next(1, 4) : null
            );
        }
    }

    private sealed record Side(
        Action<IEnumerable<IJobInput?>, bool, Action<float, int?>> Start,
        Action Step,
        Action Release,
        Action<int> SetLimit,
        Func<List<Func<bool>>> Handed
    );

    /// <summary>What every event of a run notes, from its own thread.</summary>
    private sealed class Meter
    {
        private int running;
        private int mostRunning;
        private int outstanding;
        private int failures;

        private readonly System.Collections.Concurrent.ConcurrentQueue<Func<bool>> told = new();

        public volatile int Frame;
        public readonly System.Collections.Concurrent.ConcurrentDictionary<int, int> StartFrames = new();

        /// <summary>Unique to this run, in every failure that its events throw.</summary>
        public string RunTag { get; } = $"run {Guid.NewGuid():N}";

        public int MostRunning => Volatile.Read(ref mostRunning);
        public int Outstanding => Volatile.Read(ref outstanding);
        public int Failures => Volatile.Read(ref failures);

        /// <summary>
        /// Whether every event started has ended as the pipeline sees it: its failure, thrown after it noted its end
        /// here, is logged before the pipeline marks it complete.
        /// </summary>
        public bool AllTold => Outstanding == 0 && told.All(complete => complete());

        public void Started(int key, Func<bool> complete)
        {
            told.Enqueue(complete);
            StartFrames[key] = Frame;
            Interlocked.Increment(ref outstanding);
            int now = Interlocked.Increment(ref running);
            for (int most = mostRunning; now > most; most = mostRunning)
                Interlocked.CompareExchange(ref mostRunning, now, most);
        }

        public void Ended(bool failed)
        {
            if (failed)
                Interlocked.Increment(ref failures);
            Interlocked.Decrement(ref running);
            Interlocked.Decrement(ref outstanding);
        }
    }

    private static Meter current = new();

    /// <summary>The work of one event, the same on both sides.</summary>
    private sealed class Work(Func<bool> complete)
    {
        private readonly Meter meter = current;
        private Piece? piece;
        private int slicesLeft;

        public void Start(object? input)
        {
            piece = input as Piece;
            meter.Started(piece?.Key ?? -1, complete);
            if (piece is null || piece.Fate == Fate.FailsAtStart)
                Fail("fails at start");
            slicesLeft = piece!.Slices;
        }

        public bool Running()
        {
            Thread.SpinWait(piece!.Spin);
            if (slicesLeft-- > 0)
                return false;
            if (piece.Fate == Fate.FailsRunning)
                Fail("fails running");
            return true;
        }

        public Made Complete()
        {
            if (piece!.Fate == Fate.FailsAtEnd)
                Fail("fails at end");
            meter.Ended(failed: false);
            return new Made(piece.Key);
        }

        private void Fail(string how)
        {
            meter.Ended(failed: true);
            throw new InvalidOperationException($"{how}, {meter.RunTag}");
        }
    }

    private sealed class OursPiece : JobEvent
    {
        private readonly Work work;

        public OursPiece() => work = new Work(() => complete);

        protected override void OnStart(IJobInput? input) => work.Start(input);

        protected override bool OnRunning() => work.Running();

        protected override IJobOutput? OnComplete() => work.Complete();
    }

    private sealed class ReferencePiece : RefThreadedJobEvent
    {
        private readonly Work work;

        public ReferencePiece() => work = new Work(() => Complete);

        protected override void OnStart(object? input) => work.Start(input);

        protected override bool OnRunning() => work.Running();

        protected override object? OnComplete() => work.Complete();
    }

    /// <summary>A batch as it was started, and every report it gave.</summary>
    private sealed class Started(Batch batch, int place, string name, int firstFrame)
    {
        public Batch Batch { get; } = batch;

        /// <summary>Its place in the script, the same whichever frame it was started in.</summary>
        public int Place { get; } = place;

        public string Name { get; } = name;

        /// <summary>The step in which its first event may be handed over.</summary>
        public int FirstFrame { get; } = firstFrame;

        public List<(float Progress, int? Key, int Frame, int Told)> Reports { get; } = [];
        public bool Released { get; set; }
        public bool IsOver => Released || Reports.Count == Batch.Inputs.Length;
    }

    private static Outcome Run(Script script, Side side)
    {
        current = new Meter();
        var outcome = new Outcome(current);
        if (script.Limit is int limit)
            side.SetLimit(limit);
        bool inStep = false;
        int follows = 0;
        List<Func<bool>> handedAtRelease = [];

        int told = 0;

        // The scheduled batches take the first places, in the script's order, and those that callbacks start the next.
        void Start(Batch batch, int place)
        {
            int scheduled = script.Batches.Count;
            string name = place < scheduled ? $"batch {place}" : $"follow {place - scheduled}";
            var started = new Started(batch, place, name, inStep ? outcome.Meter.Frame : outcome.Meter.Frame + 1);
            outcome.Batches.Add(started);
            side.Start(
                batch.Inputs,
                batch.Multi,
                (progress, key) =>
                {
                    Assert.True(inStep, $"seed {script.Seed}: a report came outside the step");
                    Assert.False(started.Released, $"seed {script.Seed}: a released batch reported");
                    started.Reports.Add((progress, key, outcome.Meter.Frame, told++));
                    if (started.Reports.Count == batch.FollowAtReport && follows < script.Follows.Length - 1)
                    {
                        Start(script.Follows[follows], script.Batches.Count + follows);
                        follows++;
                    }
                }
            );
        }

        var deadline = DateTime.UtcNow + Patience;
        for (int frame = 0; ; frame++)
        {
            foreach ((Batch batch, int i) in script.Batches.Select((batch, i) => (batch, i)))
                if (batch.StartFrame == frame)
                    Start(batch, i);
            if (frame == script.ReleaseAtFrame)
            {
                // The events already handed to the thread pool run after the release, however late they start.
                handedAtRelease = side.Handed();
                side.Release();
                outcome.Batches.ForEach(started => started.Released = true);
                outcome.ReleasedAt = outcome.Batches.Count;
                Start(script.Follows[^1], script.Batches.Count + script.Follows.Length - 1);
            }
            if (frame > 5 && outcome.Batches.TrueForAll(started => started.IsOver))
                break;
            Assert.True(DateTime.UtcNow < deadline, $"The batches of seed {script.Seed} never ended");

            outcome.Meter.Frame = frame + 1;
            inStep = true;
            side.Step();
            inStep = false;
            switch (script.Pauses[frame % script.Pauses.Length])
            {
                case 1:
                    Thread.Yield();
                    break;
                case 2:
                    Thread.Sleep(1);
                    break;
                case 3:
                    Thread.SpinWait(5000);
                    break;
            }
        }
        // Events of a released batch run on; their failures are told once they have ended.
        Eventually.Holds(() => handedAtRelease.TrueForAll(complete => complete()) && outcome.Meter.AllTold);
        return outcome;
    }

    private sealed class Outcome(Meter meter)
    {
        public Meter Meter { get; } = meter;
        public List<Started> Batches { get; } = [];

        /// <summary>How many batches had been started when the pipeline was released.</summary>
        public int? ReleasedAt { get; set; }

        public void HoldsToTheRules(Script script, string side)
        {
            foreach ((Started started, int ordinal) in Batches.Select((started, ordinal) => (started, ordinal)))
            {
                string where = $"{side}, seed {script.Seed}, {started.Name} started {ordinal}";
                Piece?[] inputs = started.Batch.Inputs;
                int n = inputs.Length;
                List<(float Progress, int? Key, int Frame, int Told)> reports = started.Reports;

                // Progress after each report: the events left, counted after the one just collected.
                List<float> steps = [.. Enumerable.Range(1, reports.Count).Select(i => ((float)n - (n - i)) / n)];
                Assert.True(steps.SequenceEqual(reports.Select(report => report.Progress)), $"{where}: progress");
                if (started.Released)
                    continue;

                int?[] outputs = [.. inputs.Select(input => input is { Fate: Fate.Ends } ? input.Key : (int?)null)];
                if (started.Batch.Multi)
                {
                    Assert.True(
                        outputs.Order().SequenceEqual(reports.Select(report => report.Key).Order()),
                        $"{where}: outputs {Keys(outputs.Order())}, reported {Keys(reports.Select(report => report.Key).Order())}"
                    );
                    // One frame's outputs are collected from the last event started to the first.
                    foreach (
                        var frame in reports.Where(report => report.Key is not null).GroupBy(report => report.Frame)
                    )
                        Assert.True(
                            frame
                                .Select(report => report.Key!.Value)
                                .SequenceEqual(frame.Select(report => report.Key!.Value).OrderDescending()),
                            $"{where}: frame {frame.Key} collected {string.Join(",", frame.Select(report => report.Key))}"
                        );
                    // One more event a frame: the batch's first step moves the second beside the first, and each
                    // later step one more, so the k-th is handed over no earlier than k - 1 steps after the first.
                    foreach ((Piece? input, int k) in inputs.Select((input, k) => (input, k)))
                        if (input is not null)
                            Assert.True(
                                Meter.StartFrames[input.Key] >= started.FirstFrame + Math.Max(0, k - 1),
                                $"{where}: event {k} ran in step {Meter.StartFrames[input.Key]}, the first could in {started.FirstFrame}"
                            );
                }
                else
                {
                    Assert.True(
                        outputs.SequenceEqual(reports.Select(report => report.Key)),
                        $"{where}: outputs {Keys(outputs)}, reported {Keys(reports.Select(report => report.Key))}"
                    );
                    // The next event is handed over in the step after the one that collected the one before.
                    for (int k = 1; k < n; k++)
                        if (inputs[k] is Piece input)
                            Assert.True(
                                Meter.StartFrames[input.Key] > reports[k - 1].Frame,
                                $"{where}: event {k} ran early"
                            );
                }
            }
            // Across batches: a step collects the batches from the last started to the first. Which step a callback
            // fires in, and so where a batch it starts stands among those started between frames, is the threads'.
            foreach (
                var frame in Batches
                    .SelectMany(
                        (started, ordinal) => started.Reports.Select(report => (report.Frame, report.Told, ordinal))
                    )
                    .GroupBy(report => report.Frame)
            )
            {
                int[] order = [.. frame.OrderBy(report => report.Told).Select(report => report.ordinal)];
                Assert.True(
                    order.SequenceEqual(order.OrderDescending()),
                    $"{side}, seed {script.Seed}: frame {frame.Key} collected "
                        + string.Join(
                            ", ",
                            order.Distinct().Select(ordinal => $"{Batches[ordinal].Name} started {ordinal}")
                        )
                );
            }
            if (ReleasedAt is null)
                Assert.True(
                    Meter.MostRunning <= (script.Limit ?? 10),
                    $"{side}, seed {script.Seed}: {Meter.MostRunning} ran at once"
                );
        }

        private static string Keys(IEnumerable<int?> keys) =>
            "[" + string.Join(",", keys.Select(key => key?.ToString() ?? "-")) + "]";

        /// <summary>
        /// What both sides must agree on when nothing was released: every batch of the script that was started and its
        /// reports, by the batch's place in the script rather than the order it was started in.
        /// </summary>
        public string Canonical() =>
            string.Join(
                "\n",
                Batches
                    .OrderBy(started => started.Place)
                    .Select(started =>
                        started.Name
                        + ": "
                        + string.Join(
                            " ",
                            started.Reports.Select(report =>
                                report.Progress.ToString("R", System.Globalization.CultureInfo.InvariantCulture)
                            )
                        )
                        + " | "
                        + string.Join(
                            ",",
                            started.Batch.Multi
                                ? started.Reports.Select(report => report.Key).Order()
                                : started.Reports.Select(report => report.Key)
                        )
                    )
            );
    }
}
