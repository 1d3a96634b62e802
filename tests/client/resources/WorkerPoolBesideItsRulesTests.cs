using System.Collections.Concurrent;
using Engine;
using Engine.ThreadModule;
using Lanes.Base;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded batches of work for one, two and several workers of a mediator, on real threads, driven through the worker
/// module and through its rules written out on their own: work that is tiny, that takes a while, that fails, that adds
/// more work and that logs while it holds the shared lock, some of it stopped halfway and some beside busy loops. Both
/// are held to what the rules promise and only that: every result handed over once, in the order a single worker
/// makes them, each failure told before its reset is handed over, and no pass after a stop but the one under way.
/// </summary>
public sealed class WorkerPoolBesideItsRulesTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 60)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void BatchesOfWorkAreHandedOverLikeTheirRules(int seed)
    {
        var plan = new Plan(seed);
        using var busy = plan.BesideBusyLoops ? new BusyCores() : null;

        Outcome ours = RunOurs(plan);
        Outcome reference = RunReference(plan);

        foreach (
            (string side, Outcome outcome) in (ReadOnlySpan<(string, Outcome)>)
                [("ours", ours), ("reference", reference)]
        )
            outcome.HoldsToTheRules(plan, side);
        // A stop halts each side wherever its threads had got to; the work done by then is held to the rules alone.
        if (!ours.Stopped && !reference.Stopped)
            Assert.Equal(reference.Canonical(plan), ours.Canonical(plan));
    }

    private static Outcome RunOurs(Plan plan)
    {
        using var log = new LogCapture();
        var workload = new Workload(
            plan,
            ThreadEventMediatorManager.Instance.AddLog,
            ThreadEventMediatorManager.Instance.AddErrorLog
        );
        OursWork.Workload = workload;
        OursMediator.Workers = (uint)plan.Workers;
        OursMediator mediator = OursMediator.Instance;
        var outcome = new Outcome(workload);

        stopped = false;
        stopMade = false;
        mediator.Register();
        List<Traced> events = [.. mediator.Events];
        outcome.Drive(
            plan,
            frame: () =>
            {
                Updater.Instance.OnUpdate();
                outcome.TakeLog(log.Heard);
            },
            isExecuting: () => mediator.isExecuting,
            stop: mediator.Remove
        );
        outcome.AfterTheEnd(events, () => Updater.Instance.OnUpdate(), () => outcome.TakeLog(log.Heard));
        return outcome;
    }

    private static Outcome RunReference(Plan plan)
    {
        var pool = new RefWorkerPool(64);
        var workload = new Workload(plan, pool.Poll.AddLog, pool.Poll.AddErrorLog);
        var outcome = new Outcome(workload);
        var mediator = new RefWorkerMediator(pool, () => new ReferenceWork(workload), plan.Workers, outcome.Check);

        stopped = false;
        stopMade = false;
        mediator.Register();
        List<Traced> events = [.. mediator.Events.Cast<Traced>()];
        outcome.Drive(
            plan,
            frame: () =>
            {
                pool.Poll.OnUpdate();
                outcome.TakeLog(ReferenceLog(pool));
            },
            isExecuting: () => mediator.IsExecuting,
            stop: mediator.Remove
        );
        outcome.AfterTheEnd(events, pool.Poll.OnUpdate, () => outcome.TakeLog(ReferenceLog(pool)));
        return outcome;
    }

    // The log file's lines are left out on both sides: the capture hears the console's.
    private static List<string> ReferenceLog(RefWorkerPool pool) =>
        [.. pool.Poll.Logged.Where(line => line[0] != 'F').Select(line => "[LOG][" + line[0] + "]:" + line[2..])];

    private enum Kind
    {
        Tiny,
        Slow,
        Throws,
        Spawns,
        Logs,
    }

    private sealed record Task(string Id, Kind Kind, int Amount, Task[] Children);

    /// <summary>What a seed asks for: the work, the workers, when the owner stops them and how the frames are paced.</summary>
    private sealed class Plan
    {
        public Plan(int seed)
        {
            var random = new Random(seed);
            Workers = (seed % 3) switch
            {
                0 => 1,
                1 => 2,
                _ => 6,
            };
            BesideBusyLoops = seed % 4 == 3;
            Seed = seed;
            int count = seed % 10 == 5 ? 2000 + random.Next(2000) : random.Next(0, 40);
            bool tinyOnly = count >= 2000;
            Tasks = [.. Enumerable.Range(0, count).Select(i => MakeTask(random, i.ToString(), tinyOnly, depth: 0))];
            StopAtFrame = random.Next(4) == 0 ? random.Next(0, 12) : null;
            Pauses = [.. Enumerable.Range(0, 64).Select(_ => random.Next(4))];
        }

        public int Seed { get; }
        public int Workers { get; }
        public bool BesideBusyLoops { get; }
        public Task[] Tasks { get; }
        public int? StopAtFrame { get; }
        public int[] Pauses { get; }

        /// <summary>
        /// The results that the work makes, in the order one worker makes them: each task in the order it was queued,
        /// the tasks that one adds queued behind all that wait.
        /// </summary>
        public List<string> Expected()
        {
            List<string> results = [];
            var queue = new Queue<Task>(Tasks);
            while (queue.TryDequeue(out Task? task))
            {
                results.Add(Workload.ResultOf(task));
                if (task.Kind == Kind.Spawns)
                    foreach (Task child in task.Children)
                        queue.Enqueue(child);
            }
            return results;
        }

        /// <summary>Tasks and all that they add, and the results they make, in any order.</summary>
        public sealed class Unfolded
        {
            public Unfolded(IEnumerable<Task> tasks)
            {
                var queue = new Queue<Task>(tasks);
                while (queue.TryDequeue(out Task? task))
                {
                    All.Add(task);
                    if (task.Kind == Kind.Spawns)
                        foreach (Task child in task.Children)
                            queue.Enqueue(child);
                }
            }

            public List<Task> All { get; } = [];
            public IEnumerable<string> Results => All.Select(Workload.ResultOf);
        }

        private static Task MakeTask(Random random, string id, bool tinyOnly, int depth)
        {
            if (tinyOnly)
                return new Task(id, Kind.Tiny, 0, []);
            var kind = (Kind)random.Next(depth < 2 ? 5 : 4);
            Task[] children =
                kind == Kind.Spawns
                    ?
                    [
                        .. Enumerable
                            .Range(0, random.Next(0, 4))
                            .Select(j => MakeTask(random, $"{id}.{j}", false, depth + 1)),
                    ]
                    : [];
            return new Task(id, kind, random.Next(0, 3000), children);
        }
    }

    /// <summary>The work the workers share, behind one lock, as a mediator would hold it for them.</summary>
    private sealed class Workload(Plan plan, Action<string> addLog, Action<string> addErrorLog)
    {
        private readonly Lock gate = new();
        private readonly Queue<Task> queue = new(plan.Tasks);
        private readonly List<string> finished = [];
        private readonly Dictionary<int, Task> inFlight = [];
        private int nextWorker;

        public int NewWorker() => Interlocked.Increment(ref nextWorker) - 1;

        public static string ResultOf(Task task) => task.Kind == Kind.Throws ? "failed " + task.Id : task.Id;

        /// <summary>One pass of a worker: one task, when one waits.</summary>
        public void Pass(int worker)
        {
            Task? task;
            lock (gate)
            {
                if (!queue.TryDequeue(out task))
                    return;
                inFlight.Add(worker, task);
            }
            switch (task.Kind)
            {
                case Kind.Slow when task.Amount % 3 == 0:
                    Thread.Sleep(task.Amount % 4);
                    break;
                case Kind.Slow:
                    Thread.SpinWait(task.Amount * 20);
                    break;
                case Kind.Throws:
                    throw new InvalidOperationException("job " + task.Id);
                case Kind.Spawns:
                    lock (gate)
                        foreach (Task child in task.Children)
                            queue.Enqueue(child);
                    break;
                case Kind.Logs:
                    // The order of locks the rules allow: a worker may log while it holds the mediator's.
                    lock (gate)
                    {
                        addLog("job " + task.Id);
                        addErrorLog("told by job " + task.Id);
                        addLog("");
                    }
                    break;
            }
            lock (gate)
            {
                finished.Add(task.Id);
                inFlight.Remove(worker);
            }
        }

        /// <summary>After a pass that threw: the task in hand is over, as failed.</summary>
        public void Reset(int worker)
        {
            lock (gate)
            {
                if (inFlight.Remove(worker, out Task? task))
                    finished.Add("failed " + task.Id);
            }
        }

        /// <summary>The main thread's poll: the results so far, and whether all the work is over.</summary>
        public (List<string> Batch, bool Over) Drain()
        {
            lock (gate)
            {
                List<string> batch = [.. finished];
                finished.Clear();
                return (batch, queue.Count == 0 && inFlight.Count == 0);
            }
        }

        /// <summary>After the workers have ended: what was never handed over, done or not.</summary>
        public (List<string> Finished, List<Task> Queued, int InFlight) Left()
        {
            lock (gate)
                return ([.. finished], [.. queue], inFlight.Count);
        }
    }

    /// <summary>
    /// What an event's worker called on it, each call noted with whether its stop had been asked by then, and whether
    /// that stop had been made, its workers' flags cleared.
    /// </summary>
    private interface Traced
    {
        ConcurrentQueue<Call> Calls { get; }
        Thread? Worker { get; }
    }

    private readonly record struct Call(string Name, bool AfterStop, bool AfterStopMade)
    {
        public static Call Now(string name) => new(name, stopped, stopMade);
    }

    // Asked just before the stop, which a worker may call End for as soon as its flag is cleared; made just after,
    // once every flag is. A pass that a worker was already in when its flag was cleared may be noted between the two.
    private static volatile bool stopped;
    private static volatile bool stopMade;

    private sealed class OursWork : BaseThreadEvent, Traced
    {
        public static Workload Workload = null!;
        private readonly Workload workload = Workload;
        private readonly int worker = Workload.NewWorker();

        public ConcurrentQueue<Call> Calls { get; } = new();
        public Thread? Worker { get; private set; }

        public override void Begin()
        {
            Worker ??= Thread.CurrentThread;
            Calls.Enqueue(Call.Now("Begin"));
            workload.Pass(worker);
            base.Begin();
        }

        public override void OnUpdate()
        {
            Calls.Enqueue(Call.Now("Pass"));
            workload.Pass(worker);
        }

        public override void Reset()
        {
            Calls.Enqueue(Call.Now("Reset"));
            workload.Reset(worker);
        }

        public override void End()
        {
            Calls.Enqueue(Call.Now("End"));
            base.End();
        }
    }

    private sealed class OursMediator : BaseThreadEventMediator<OursWork, OursMediator>
    {
        public static uint Workers = 1;
        public static Func<bool> Checked = () => true;

        public override uint eventNum => Workers;

        public List<OursWork> Events => listEvent;

        public override bool OnUpdateCheck() => Checked();
    }

    private sealed class ReferenceWork(Workload workload) : RefWorkerEvent, Traced
    {
        private readonly int worker = workload.NewWorker();

        public ConcurrentQueue<Call> Calls { get; } = new();
        public Thread? Worker { get; private set; }

        public override void Begin()
        {
            Worker ??= Thread.CurrentThread;
            Calls.Enqueue(Call.Now("Begin"));
            workload.Pass(worker);
            base.Begin();
        }

        public override void OnUpdate()
        {
            Calls.Enqueue(Call.Now("Pass"));
            workload.Pass(worker);
        }

        public override void Reset()
        {
            Calls.Enqueue(Call.Now("Reset"));
            workload.Reset(worker);
        }

        public override void End()
        {
            Calls.Enqueue(Call.Now("End"));
            base.End();
        }
    }

    /// <summary>One side's run, frame by frame.</summary>
    private sealed class Outcome(Workload workload)
    {
        private readonly List<(int Frame, List<string> Batch)> handed = [];
        private readonly List<(int Frame, string Line)> logged = [];
        private int frame;
        private int logSeen;

        public bool Stopped { get; private set; }
        public List<Call[]> Traces { get; } = [];
        public (List<string> Finished, List<Task> Queued, int InFlight) Left { get; private set; }

        /// <summary>The mediator's check: takes the batch of this frame, and is over when all the work is.</summary>
        public bool Check()
        {
            (List<string> batch, bool over) = workload.Drain();
            if (batch.Count > 0)
                handed.Add((frame, batch));
            // The mediator is removed when this says that the work is over, and its workers are stopped then.
            if (over)
                stopped = true;
            return !over;
        }

        public void Drive(Plan plan, Action frame, Func<bool> isExecuting, Action stop)
        {
            OursMediator.Checked = Check;
            var deadline = DateTime.UtcNow + Patience;
            for (this.frame = 0; ; this.frame++)
            {
                if (this.frame == plan.StopAtFrame)
                {
                    stopped = true;
                    Stopped = true;
                    stop();
                    stopMade = true;
                    break;
                }
                frame();
                if (!isExecuting())
                {
                    // The check said the work was over and was removed in that frame.
                    stopMade = true;
                    break;
                }
                Assert.True(DateTime.UtcNow < deadline, $"The work of seed {plan.Seed} was never over");
                switch (plan.Pauses[this.frame % plan.Pauses.Length])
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
        }

        /// <summary>Waits for every worker to end, then lets the poll flush the last lines and unhook itself.</summary>
        public void AfterTheEnd(List<Traced> events, Action frame, Action takeLog)
        {
            foreach (Traced traced in events)
            {
                // A worker stopped before its first look at its state calls nothing: it is given a while to show.
                SpinWait.SpinUntil(() => traced.Worker is not null, TimeSpan.FromMilliseconds(200));
                Assert.True(traced.Worker?.Join(Patience) ?? true, "A worker never ended");
            }
            this.frame++;
            frame();
            takeLog();
            Traces.AddRange(events.Select(traced => traced.Calls.ToArray()));
            Left = workload.Left();
        }

        public void TakeLog(List<string> heard)
        {
            for (; logSeen < heard.Count; logSeen++)
                if (heard[logSeen].Contains("job "))
                    logged.Add((frame, FirstLine(heard[logSeen])));
        }

        private static string FirstLine(string text) => text.Split('\n')[0].TrimEnd('\r');

        public void HoldsToTheRules(Plan plan, string side)
        {
            string where = $"{side}, seed {plan.Seed}";
            List<string> all = [.. handed.SelectMany(batch => batch.Batch)];
            List<string> expected = plan.Expected();
            Assert.True(all.Count == all.Distinct().Count(), $"{where}: a result was handed over twice");

            if (!Stopped)
            {
                if (plan.Workers == 1)
                    Assert.Equal(expected, all);
                else
                    Assert.Equal(expected.Order(), all.Order());
                Assert.Empty(Left.Finished);
            }
            else
            {
                // Nothing is lost: what was not handed over is done and waiting, or was never taken.
                Assert.Equal(0, Left.InFlight);
                var unTaken = new Plan.Unfolded(Left.Queued);
                Assert.Equal(expected.Order(), all.Concat(Left.Finished).Concat(unTaken.Results).Order());
            }

            // A line queued before a result is told by the poll after the one that hands the result over at the
            // latest: the queues are flushed before the checks, one after the other, so that an error line queued
            // while the others are flushed waits for the next.
            foreach ((int at, List<string> batch) in handed)
            foreach (string result in batch.Where(result => result.StartsWith("failed ", StringComparison.Ordinal)))
            {
                string line =
                    "[LOG][E]:线程操作报错：System.InvalidOperationException: job " + result["failed ".Length..];
                Assert.Contains(logged, told => told.Line == line && told.Frame <= at + 1);
            }
            foreach ((int at, List<string> batch) in handed)
            foreach (string result in batch.Where(result => LogsOf(plan).Contains(result)))
            {
                Assert.Contains(logged, told => told.Line == "[LOG][I]:job " + result && told.Frame <= at + 1);
                Assert.Contains(logged, told => told.Line == "[LOG][E]:told by job " + result && told.Frame <= at + 1);
            }

            foreach (Call[] trace in Traces)
                HoldsToTheLoop(trace, where);
        }

        /// <summary>
        /// Begin until it has run whole, then passes; a reset after each pass that threw; an end at most once, last,
        /// and only once stopped, by the owner or by the check; and no pass begun after the stop was made but the one
        /// under way.
        /// </summary>
        private void HoldsToTheLoop(Call[] trace, string where)
        {
            string calls = string.Join(" ", trace.Select(call => call.Name));
            Assert.Matches(
                @"^((Begin )+(Reset )?)*((Pass )(Reset )?)*(End )?$",
                string.Concat(trace.Select(call => call.Name + " "))
            );
            Assert.True(
                trace.All(call => call.Name != "End" || call.AfterStop),
                $"{where}: an end without a stop: {calls}"
            );
            int passesAfterStop = trace.Count(call => call.AfterStopMade && call.Name is "Begin" or "Pass");
            Assert.True(passesAfterStop <= 1, $"{where}: {passesAfterStop} passes after the stop: {calls}");
        }

        private static HashSet<string> LogsOf(Plan plan) =>
            [.. new Plan.Unfolded(plan.Tasks).All.Where(task => task.Kind == Kind.Logs).Select(task => task.Id)];

        /// <summary>What both sides must agree on: the results, the failures told and the ends of their workers.</summary>
        public string Canonical(Plan plan)
        {
            IEnumerable<string> results = handed.SelectMany(batch => batch.Batch);
            if (plan.Workers > 1)
                results = results.Order();
            IEnumerable<string> lines = logged.Select(told => told.Line).Order();
            return string.Join(",", results) + "\n" + string.Join("\n", lines) + "\n" + Traces.Count;
        }
    }
}
