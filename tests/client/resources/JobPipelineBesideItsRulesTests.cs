/*
 * Plays the same seeded decisions against the real pipeline and a reference model of its rules,
 * and compares the two after every frame. Run holds both sides: Act starts batches on each,
 * Release ends the same events on each and waits for the pool to catch up, then one update and one
 * step follow, and Compare checks reports, started events, queue sizes and log lines. GatedEvent
 * shares the Gate's concurrent dictionaries with the test thread, which keeps an event open until
 * its key is released. Each side numbers its jobs, events and callbacks with its own counters, so
 * the numbers agree only while both start the same work in the same order.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core.JobPipeline;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded batches of work driven through the pipeline and through its rules written out on their own, frame by frame:
/// the test decides when each event handed to the pool ends, and waits until it has, so that both see the same
/// events ended at every step.
/// </summary>
[Collection(JobLogRefusals.Name)]
public sealed class JobPipelineBesideItsRulesTests
{
    /// <summary>
    /// Upper bound for one wait on the pool; SpinUntil returns false after it, and the assertion
    /// around it then fails with the seed and frame.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private const string FailureLine = "[E]>线程操作错误！ error = ";

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 40)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void BatchesReportLikeTheirRules(int seed)
    {
        var run = new Run(seed);
        for (int frame = 0; frame < 40; frame++)
            run.Frame(drain: false);
        // Draining frames start nothing from Act and release every open event, but callbacks can
        // still start batches, so the loop runs until the reference has no job left or 200 frames
        // have passed.
        for (int frame = 0; frame < 200 && run.Reference.RunningJobs.Count > 0; frame++)
            run.Frame(drain: true);
        run.Compare("the end");
        Assert.Empty(run.Reference.RunningJobs);
    }

    /// <summary>
    /// The order matters: Ends must stay 0, because FirstOrDefault on an empty batch yields it, and
    /// the failing fates must stay 1 to 3, because Batch casts a random number in that range.
    /// </summary>
    private enum Fate
    {
        Ends,
        FailsAtStart,
        FailsRunning,
        FailsAtEnd,
    }

    private sealed class Gate
    {
        /// <summary>Unique to one run, in every failure that its events throw.</summary>
        public readonly string RunTag = $"run {Guid.NewGuid():N}";
        /// <summary>
        /// Filled by events as they start and never emptied, so it holds the key of every event
        /// started in the run.
        /// </summary>
        public readonly ConcurrentDictionary<int, GatedEvent> Started = new();
        /// <summary>
        /// Used as a set: only the presence of a key counts, the value is not read.
        /// </summary>
        public readonly ConcurrentDictionary<int, bool> Released = new();
    }

    private sealed record GatedInput(int Key, Fate Fate, Gate Gate) : IJobInput;

    private sealed record GatedOutput(int Key) : IJobOutput;

    private sealed class GatedEvent : JobEvent
    {
        private GatedInput task = null!;

        protected override void OnStart(IJobInput? input)
        {
            task = (GatedInput)input!;
            // Registered before the possible throw, so that an event failing at its start still
            // counts as started.
            task.Gate.Started[task.Key] = this;
            if (task.Fate == Fate.FailsAtStart)
                throw new InvalidOperationException($"fails at start, {task.Gate.RunTag}");
        }

        protected override bool OnRunning()
        {
            // Returning false keeps the event running; it ends or fails only once the test thread
            // has added its key.
            if (!task.Gate.Released.ContainsKey(task.Key))
                return false;
            return task.Fate == Fate.FailsRunning
                ? throw new InvalidOperationException($"fails running, {task.Gate.RunTag}")
                : true;
        }

        protected override IJobOutput OnComplete() =>
            task.Fate == Fate.FailsAtEnd
                ? throw new InvalidOperationException($"fails at end, {task.Gate.RunTag}")
                : new GatedOutput(task.Key);
    }

    private sealed class Run
    {
        private readonly int seed;
        private readonly Random random;
        private readonly JobPipeline pipeline = new();
        private readonly Gate gate = new();
        /// <summary>
        /// Filled by the reference side alone and read with the reference's keys; our events carry
        /// their fate in their input.
        /// </summary>
        private readonly Dictionary<int, Fate> fates = [];
        private readonly List<string> ours = [];
        private readonly List<string> theirs = [];
        /// <summary>
        /// The log may already hold refusals from earlier runs, so only the growth since this run
        /// was built is compared.
        /// </summary>
        private readonly int refusalsBefore = Refusals();
        private int ourKeys;
        private int theirKeys;
        private int ourCalls;
        private int theirCalls;
        private int ourJobs;
        private int theirJobs;
        private int frame;
        private bool handMade;

        public JobPipelineRulesReference Reference { get; } = new();

        public Run(int seed)
        {
            this.seed = seed;
            random = new Random(seed);
            pipeline.Init();
            SetLimit(random.Next(2, 9));
        }

        private void SetLimit(int limit)
        {
            pipeline.SetJobParams((uint)limit);
            Reference.MaxRunning = limit;
        }

        public void Frame(bool drain)
        {
            frame++;
            if (!drain)
                Act();
            // Events must end before either side moves on, so that the update and the step find
            // the same ones complete.
            Release(drain);
            pipeline.Update();
            Reference.Step();
            Compare($"frame {frame}");
        }

        private void Act()
        {
            // Six frames in ten start nothing, three start one batch and one starts three.
            int starts = random.Next(10) switch
            {
                < 6 => 0,
                < 9 => 1,
                _ => 3,
            };
            for (int i = 0; i < starts; i++)
                StartBoth(Batch(random), single: random.Next(5) == 0, multi: random.Next(2) == 0);
            if (random.Next(15) == 0)
                SetLimit(random.Next(2, 9));
            if (!handMade && random.Next(25) == 0)
                HandMadeJobRefusesASecondBatch();
        }

        // A job made by hand is nobody's to step: its event runs but is never collected, and holds its place.
        private void HandMadeJobRefusesASecondBatch()
        {
            handMade = true;
            // Between frames both key counters are equal, so this key names the same event on both
            // sides.
            int key = theirKeys;
            fates[key] = Fate.Ends;
            var job = new Job(pipeline);
            job.Excute<GatedEvent>(new GatedInput(ourKeys++, Fate.Ends, gate), null);
            // The key -1 has no entry in the fates: this batch is expected to be refused while the
            // first still holds the job.
            job.Excute<GatedEvent>(new GatedInput(-1, Fate.Ends, gate), (p, o) => ours.Add($"hand {p} {Key(o)}"));
            var theirJob = new RefJob(Reference);
            theirJob.Excute(theirKeys++, null);
            theirJob.Excute(-1, (_, p, o) => theirs.Add($"hand {p} {o?.ToString() ?? "-"}"));
        }

        private List<Fate> Batch(Random from)
        {
            int size = from.Next(8) switch
            {
                0 => 0,
                < 6 => from.Next(1, 5),
                _ => from.Next(5, 14),
            };
            // One event in eight fails, in one of the three ways: Next(1, 4) gives 1, 2 or 3.
            return
            [
                .. Enumerable
                    .Range(0, size)
                    .Select(_ =>
                        from.Next(8) switch
                        {
                            0 => (Fate)from.Next(1, 4),
                            _ => Fate.Ends,
                        }
                    ),
            ];
        }

        private void StartBoth(List<Fate> batch, bool single, bool multi)
        {
            StartOurs(batch, single, multi);
            StartTheirs(batch, single, multi);
        }

        private void StartTheirs(List<Fate> batch, bool single, bool multi)
        {
            // A single job needs one input, so an empty batch becomes one event that ends
            // normally.
            if (single)
                batch = [batch.FirstOrDefault()];
            int theirJob = theirJobs++;
            // ToList draws the keys and records the fates once, here; a lazy query would draw new
            // keys each time it was read.
            var keys = batch
                .Select(fate =>
                {
                    fates[theirKeys] = fate;
                    return theirKeys++;
                })
                .ToList();
            if (single)
                Reference.StartJob(keys[0], (job, p, o) => TheirCallback(theirJob, p, o));
            else
                Reference.StartJob(keys, multi, (job, p, o) => TheirCallback(theirJob, p, o));
        }

        private void OurCallback(int job, float progress, IJobOutput? output)
        {
            ours.Add($"job {job} {progress} {Key(output)}");
            // The pattern does not match null, so a callback for which Nested returns null starts
            // nothing.
            if (Nested(ourCalls++) is var (batch, single, multi))
                StartOurs(batch, single, multi);
        }

        private void TheirCallback(int job, float progress, int? output)
        {
            theirs.Add($"job {job} {progress} {output?.ToString() ?? "-"}");
            if (Nested(theirCalls++) is var (batch, single, multi))
                StartTheirs(batch, single, multi);
        }

        private void StartOurs(List<Fate> batch, bool single, bool multi)
        {
            if (single)
                batch = [batch.FirstOrDefault()];
            int ourJob = ourJobs++;
            var ourInputs = batch.Select(fate => new GatedInput(ourKeys++, fate, gate)).ToList();
            if (single)
                pipeline.StartJob<GatedEvent>(ourInputs[0], (p, o) => OurCallback(ourJob, p, o));
            else
                pipeline.StartJob<GatedEvent>(ourInputs, multi, (p, o) => OurCallback(ourJob, p, o));
        }

        // A callback that starts another job, decided alike in both by the callback's ordinal.
        private (List<Fate>, bool, bool)? Nested(int ordinal)
        {
            // Our callbacks all run in the update, before the reference steps, so drawing from the
            // shared generator would give the two sides different numbers. A generator per ordinal
            // gives both the same: seed 2 and ordinal 5 make 15843 on either side.
            var from = new Random(seed * 7919 + ordinal);
            // About one callback in six starts a batch, and none after ordinal 300, which bounds
            // the chain so that draining can finish.
            if (ordinal > 300 || from.Next(6) != 0)
                return null;
            return (Batch(from), from.Next(5) == 0, from.Next(2) == 0);
        }

        private static string Key(IJobOutput? output) => output is GatedOutput done ? done.Key.ToString() : "-";

        private void Release(bool all)
        {
            List<int> released = [];
            foreach (RefJobEvent handed in Reference.HandedOver)
            {
                // Without all, about half of the open events stay open for a later frame; with it,
                // no random number is drawn.
                if (handed.Complete || (!all && random.Next(2) == 0))
                    continue;
                handed.End(failed: fates[handed.Input] != Fate.Ends);
                released.Add(handed.Input);
            }
            // The reference has already ended these events; adding the keys lets the pool's events
            // end too, and the wait below holds the test until each is complete.
            foreach (int key in released)
                gate.Released[key] = true;
            Assert.True(
                SpinWait.SpinUntil(
                    () => released.TrueForAll(key => gate.Started.TryGetValue(key, out var e) && e.complete),
                    Patience
                ),
                $"seed {seed} frame {frame}: events handed over by the rules never ended here"
            );
        }

        public void Compare(string when)
        {
            // Both sides took the same decisions, so they started the same jobs and heard the same reports.
            Assert.Equal(theirs, ours);
            Assert.True(
                SpinWait.SpinUntil(
                    () => Reference.HandedOver.TrueForAll(e => gate.Started.ContainsKey(e.Input)),
                    Patience
                ),
                $"seed {seed} {when}: an event that the rules hand over never started"
            );
            // An event that fails as it starts ends by itself.
            List<int> failedAtStart = [];
            // These need no release, so the reference must end them here; otherwise the next
            // update could collect an event that the rules still count as running.
            foreach (RefJobEvent handed in Reference.HandedOver)
            {
                if (handed.Complete || fates[handed.Input] != Fate.FailsAtStart)
                    continue;
                handed.End(failed: true);
                failedAtStart.Add(handed.Input);
            }
            // Indexing is possible because the wait above has seen every handed over event start.
            Assert.True(
                SpinWait.SpinUntil(() => failedAtStart.TrueForAll(key => gate.Started[key].complete), Patience),
                $"seed {seed} {when}: an event that failed as it started never ended"
            );
            // The wait above only shows that nothing is missing; this also catches an event that
            // started here but was not handed over by the rules.
            Assert.Equal(Reference.HandedOver.Select(e => e.Input).Order(), gate.Started.Keys.Order());
            // The private fields are found by name, spelled as the pipeline spells them; renaming
            // one there breaks this only at run time.
            Assert.Equal(
                (Reference.RunningJobs.Count, Reference.EventQueue.Count, Reference.RunningEvents.Count),
                (
                    Field<IList>("mRunningJobs").Count,
                    Field<ICollection>("mJobEventQuene").Count,
                    Field<IList>("mRunningJobEvnets").Count
                )
            );
            // The log is one for the process: a failure is ours when it names this run, and the classes that have
            // a batch refused, whose line names nothing, take turns.
            int refusals = Refusals() - refusalsBefore;
            Assert.True(
                Reference.ErrorLines.Count == refusals,
                $"ours, seed {seed} {when}: the rules refused {Reference.ErrorLines.Count} batches, {refusals} lines told it"
            );
            // A failing event that is still open has logged nothing yet, so only completed ones
            // count. The lines are read once the events are seen complete, which relies on a
            // failure being logged before its event is marked complete.
            int failed = Reference.HandedOver.Count(e => e.Complete && fates[e.Input] != Fate.Ends);
            int failures = JobLog
                .GetLog()
                .Split('\n')
                .Count(line => line.StartsWith(FailureLine, StringComparison.Ordinal) && line.Contains(gate.RunTag));
            Assert.True(
                failed == failures,
                $"ours, seed {seed} {when}: {failed} events failed by the rules, {failures} lines told it"
            );
        }

        private T Field<T>(string name) =>
            (T)typeof(JobPipeline).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(pipeline)!;

        private static int Refusals() =>
            JobLog
                .GetLog()
                .Split('\n')
                .Count(line => line.StartsWith(JobPipelineRulesReference.RefusalLine, StringComparison.Ordinal));
    }
}
