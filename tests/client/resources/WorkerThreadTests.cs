/*
 * Steps the frame list, the worker manager and the mediators by calling OnUpdate by hand, so that
 * a frame passes only when a test asks for one while workers run on real threads. Tests that own
 * an Updater see only what they register. Those that go through Updater.Instance or a mediator's
 * Instance share that state with others and must leave the mediator finished or removed. The
 * nested events report progress through volatile fields, and the tests poll these through
 * Eventually instead of sleeping.
 */
using System.Text;
using Engine;
using Engine.ThreadModule;
using Lanes.Base;

namespace Lanes.Client.Tests;

public sealed class WorkerThreadTests
{
    [Fact]
    public void AChangeToTheFrameListTakesEffectAtItsNextRun()
    {
        var updater = new Updater();
        string calls = "";
        updater.AddUpdate(First);
        updater.AddUpdate(Second);

        // The first frame gives "12": Second still runs although First has just removed it, and
        // the added lambda does not run yet. The second frame runs only that lambda, giving "3".
        updater.OnUpdate();
        updater.OnUpdate();

        Assert.Equal("12" + "3", calls);

        void First()
        {
            calls += "1";
            updater.RemoveUpdate(First);
            updater.RemoveUpdate(Second);
            updater.AddUpdate(() => calls += "3");
        }

        void Second() => calls += "2";
    }

    [Fact]
    public void AnEventWaitsForASlotAndStoppingGoesByExactClass()
    {
        var bus = new CommandCenter();
        var threads = new ThreadManager(bus);
        var first = new Held();
        // With first, this makes one event more than MaxThreadNum, so the last of the list has to
        // wait for a slot.
        List<DerivedHeld> others = [.. Enumerable.Range(0, threads.MaxThreadNum).Select(_ => new DerivedHeld())];
        threads.AddEvent(first);
        others.ForEach(threads.AddEvent);
        RunFramesUntil(() => first.IsInPass && others[..^1].TrueForAll(other => other.IsInPass));
        Assert.True(others[^1].bFirst);

        // A DerivedHeld is also a Held by inheritance, so this shows that the type is matched
        // exactly. The gate opens only after the stop, since a worker blocked in its pass cannot
        // end before it returns.
        threads.StopEvent(typeof(Held));
        first.Gate.Set();
        RunFramesUntil(() => first.bEnd && others[^1].IsInPass);

        // The exit is sent before the gates open, so that the blocked passes return to a manager
        // already told to stop.
        bus.DispatchCommand(GameCommand.ExitGame);
        others.ForEach(other => other.Gate.Set());
        RunFramesUntil(() => others.TrueForAll(other => other.bEnd));
    }

    [Fact]
    public void AFailingPassIsLoggedOnTheMainThreadAndTheWorkerGoesOn()
    {
        using var log = new LogCapture();
        FlakyMediator mediator = FlakyMediator.Instance;

        // Registering twice must still leave one event, which Assert.Single checks below.
        mediator.Register();
        mediator.Register();
        Flaky worker = Assert.Single(mediator.Events);
        Eventually.Holds(() => worker.Recovered);
        // No frame has run yet, so both errors are still held back even though the worker has
        // already recovered. The next OnUpdate brings them to the log and also polls the check
        // that ends the mediator.
        Assert.Empty(log.Heard);
        Updater.Instance.OnUpdate();

        Assert.False(mediator.isExecuting);
        Assert.Collection(
            log.Heard,
            line => Assert.StartsWith("[LOG][E]:线程操作报错：System.IO.IOException: pass {0}", line),
            line => Assert.StartsWith("[LOG][E]:线程操作报错：System.IO.IOException: reset", line)
        );
    }

    [Fact]
    public void BundlesAreDescrambledOffTheMainThreadAndTheMediatorCanStartAgain()
    {
        using var folder = new TempFolder();
        ThreadABDecryptEventMediator mediator = ThreadABDecryptEventMediator.Instance;
        List<string> results = [];
        mediator.SetCallBack((bundle, bytes) => results.Add($"{bundle}={Encoding.UTF8.GetString(bytes).TrimEnd()}"));

        foreach (string name in (string[])["a", "b"])
        {
            string path = folder.Write(name, FileUtil.Scramble("plain"u8));
            mediator.AddData(path, name);
            // The same path under a second name must give no second result: only "a" and "b" are
            // expected. The second round of the loop starts the mediator again after it went idle.
            mediator.AddData(path, "repeated");
            RunFramesUntil(() => !mediator.isExecuting);
            Updater.Instance.OnUpdate();
        }

        Assert.Equal(["a=plain", "b=plain"], results);
    }

    [Fact]
    public void AMediatorWhoseCheckThrowsKeepsNoOtherFromItsPoll()
    {
        using var log = new LogCapture();
        var frames = new Updater();
        var manager = new ThreadEventMediatorManager(frames);
        int polled = 0;
        // The throwing check is registered first, so the counter behind it shows that the poll
        // carries on. Two frames give two polls and two logged errors, so the failing check stays
        // registered.
        manager.Register(() => throw new InvalidOperationException("broken check"));
        manager.Register(() => polled++);

        frames.OnUpdate();
        frames.OnUpdate();

        Assert.Equal(2, polled);
        Assert.Equal(2, log.Heard.Count(line => line.Contains("broken check")));
    }

    [Fact]
    public void AMediatorThatSkipsTheMostFramesBetweenChecksIsPolledQuietly()
    {
        using var log = new LogCapture();
        RarelyChecked mediator = RarelyChecked.Instance;
        try
        {
            // With uint.MaxValue frames to skip, adding one in 32 bits would wrap to 0 and make a
            // check due at once. Three frames must therefore give no check and no logged error.
            mediator.Register();
            for (int frame = 0; frame < 3; frame++)
                Updater.Instance.OnUpdate();

            Assert.Empty(log.Heard);
            Assert.Equal(0, mediator.Checks);
            Assert.True(mediator.isExecuting);
        }
        finally
        {
            // The mediator hangs on the shared Updater, so it is taken off even when an assertion
            // fails.
            mediator.Remove();
            Updater.Instance.OnUpdate();
        }
    }

    [Fact]
    public void LinesLoggedFromManyWorkersAtOnceEachReachTheLogOnce()
    {
        using var log = new LogCapture();
        var frames = new Updater();
        var manager = new ThreadEventMediatorManager(frames);
        const int Workers = 8,
            LinesEach = 2000;
        int finished = 0;
        manager.Register(() => { });
        for (int worker = 0; worker < Workers; worker++)
        {
            // A copy for each thread: the lambda would otherwise capture the one loop variable,
            // and threads could write the same ids.
            int id = worker;
            new Thread(() =>
            {
                for (int line = 0; line < LinesEach; line++)
                {
                    manager.AddErrorLog($"e{id}.{line}");
                    manager.AddLog($"i{id}.{line}");
                }
                Interlocked.Increment(ref finished);
            }).Start();
        }

        // Frames run while the workers are still adding lines, so that draining and adding
        // overlap. The extra frame afterwards brings out lines queued since the last drain.
        RunFramesUntil(frames, () => Volatile.Read(ref finished) == Workers);
        frames.OnUpdate();

        string[] heard = [.. log.Heard.Where(line => line.Contains(":e") || line.Contains(":i"))];
        // 2 * 8 * 2000 = 32000 lines: the count shows a lost line, the distinct count below a
        // doubled one.
        Assert.Equal(2 * Workers * LinesEach, heard.Length);
        Assert.Equal(heard.Length, heard.Distinct().Count());
    }

    private static void RunFramesUntil(Updater frames, Func<bool> condition) =>
        Eventually.Holds(frames.OnUpdate, condition);

    private static void RunFramesUntil(Func<bool> condition) => Eventually.Holds(Updater.Instance.OnUpdate, condition);

    /// <summary>Stays inside its second pass until its gate opens.</summary>
    private class Held : BaseThreadEvent
    {
        public volatile bool IsInPass;

        public ManualResetEventSlim Gate { get; } = new();

        public override void OnUpdate()
        {
            // Set before the wait, so a test that sees it knows that the worker has entered the
            // pass. Once set, the gate stays open and later passes go straight through.
            IsInPass = true;
            Gate.Wait();
        }
    }

    private sealed class DerivedHeld : Held;

    private sealed class Flaky : BaseThreadEvent
    {
        public volatile bool Recovered;
        private bool wasReset;

        /// <summary>
        /// Throws until Reset has run, then sets Recovered. The "{0}" must reach the log as plain
        /// text and not be taken for a format placeholder.
        /// </summary>
        public override void OnUpdate() => Recovered = wasReset ? true : throw new IOException("pass {0}");

        public override void Reset()
        {
            // Set before the throw, so the next pass succeeds although the reset itself failed.
            wasReset = true;
            throw new IOException("reset");
        }
    }

    private sealed class Idle : BaseThreadEvent;

    private sealed class RarelyChecked : BaseThreadEventMediator<Idle, RarelyChecked>
    {
        public int Checks;

        public override uint spaceFrame => uint.MaxValue;

        public override bool OnUpdateCheck()
        {
            Checks++;
            return true;
        }
    }

    private sealed class FlakyMediator : BaseThreadEventMediator<Flaky, FlakyMediator>
    {
        public List<Flaky> Events => listEvent;

        /// <summary>
        /// Stays true until the worker recovers; the false that follows ends the execution. It
        /// needs an event in the list, so Register has to come first.
        /// </summary>
        public override bool OnUpdateCheck() => !listEvent[0].Recovered;
    }
}
