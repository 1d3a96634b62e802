/*
 * Draws a script of behaviours and calls from a seed and plays it twice, once on Updater with
 * ThreadEventMediatorManager and once on FrameListsReference with MediatorPollReference. Each side
 * notes the names it runs in a list of its own, ours or theirs, and the two are compared after
 * each frame; log lines are compared once, at the end. No draw depends on what either side does,
 * so both get the same script. A second test races threads for one singleton and tells from a
 * count of constructions whether it was made more than once.
 */
using Engine.ThreadModule;
using Lanes.Base;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded frames of the per-frame list and of the mediators' poll hung on it, beside their rules written out on
/// their own: entries that add, remove and throw while the list runs, checks that register and remove checks while
/// they are polled, and log lines queued between frames, empty ones among them.
/// </summary>
public sealed class FrameHandOverBesideItsRulesTests
{
    /// <summary>
    /// The operation under which the mediators' poll stands in the reference list; plain entries
    /// stand there under "run".
    /// </summary>
    private const string Poll = "poll";

    /// <summary>
    /// The order matters: frame entries take their behaviour by casting a draw from 0 to 3, so the
    /// first four values must stay those that suit an entry. The rest reach only checks, through
    /// the switch that draws theirs.
    /// </summary>
    private enum Does
    {
        Nothing,
        Throws,
        Adds,
        Removes,
        RemovesItself,
        Registers,
        Logs,
    }

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 60)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void FramesRunLikeTheirRules(int seed)
    {
        var random = new Random(seed);
        // The first letter is read again in OurRun and TheirRun, where 'c' tells a check from a
        // frame entry.
        string[] entries = [.. Enumerable.Range(0, 6).Select(i => "u" + i)];
        string[] checks = [.. Enumerable.Range(0, 5).Select(i => "c" + i)];
        Dictionary<string, (Does What, string Other)> behaviour = [];
        foreach (string entry in entries)
            behaviour[entry] = ((Does)random.Next(4), entries[random.Next(entries.Length)]);
        // Draws 4 and 5 both fall to Nothing, so about a third of the checks only get polled. The
        // other name may be the check's own.
        foreach (string check in checks)
            behaviour[check] = (
                random.Next(6) switch
                {
                    0 => Does.RemovesItself,
                    1 => Does.Removes,
                    2 => Does.Registers,
                    3 => Does.Logs,
                    _ => Does.Nothing,
                },
                checks[random.Next(checks.Length)]
            );

        using var log = new LogCapture();
        var frames = new Updater();
        var manager = new ThreadEventMediatorManager(frames);
        var reference = new FrameListsReference();
        var poll = new MediatorPollReference();
        object pollTarget = new();
        List<string> ours = [];
        List<string> theirs = [];
        int ourLines = 0;
        int theirLines = 0;
        Dictionary<string, Named> named = [];

        // One Named for each name: delegates are equal when target and method are, so a remove
        // made later from the same object equals the delegate that was added. The reference finds
        // its entries by the same object.
        Named Of(string name) =>
            named.TryGetValue(name, out Named? found) ? found : named[name] = new Named(name, OurRun);
        (object, string) Entry(string name) => (Of(name), "run");

        void OurRun(string name)
        {
            // Noted before the behaviour acts, so a run that throws still shows in the sequence,
            // and the counts below include the run in progress.
            ours.Add(name);
            (Does what, string other) = behaviour[name];
            bool isCheck = name[0] == 'c';
            switch (what)
            {
                case Does.Throws:
                    throw new InvalidOperationException("entry " + name);
                // The count covers the whole seed, not one frame: runs 1 to 39 of a name add, and
                // from the 40th on it matches no case and does nothing. Without the limit, entries
                // that add entries could make the list grow without end.
                case Does.Adds when ours.Count(run => run == name) < 40:
                    frames.AddUpdate(Of(other).Run);
                    break;
                // Must stand before the unguarded Removes, which would otherwise take a check's
                // removal to the frame list instead of the manager.
                case Does.Removes when isCheck:
                    manager.Remove(Of(other).Check);
                    break;
                case Does.Removes:
                    frames.RemoveUpdate(Of(other).Run);
                    break;
                case Does.RemovesItself:
                    manager.Remove(Of(name).Check);
                    break;
                case Does.Registers when ours.Count(run => run == name) < 40:
                    manager.Register(Of(other).Check);
                    break;
                case Does.Logs:
                    manager.AddLog($"«{ourLines++}»");
                    break;
            }
        }

        // The same steps as OurRun, on the reference and with its own run counts and line numbers,
        // so a limit is reached at the same run only while both sides agree.
        void TheirRun(string name)
        {
            theirs.Add(name);
            (Does what, string other) = behaviour[name];
            bool isCheck = name[0] == 'c';
            switch (what)
            {
                case Does.Throws:
                    throw new InvalidOperationException("entry " + name);
                case Does.Adds when theirs.Count(run => run == name) < 40:
                    reference.Add(Entry(other));
                    break;
                case Does.Removes when isCheck:
                    poll.Remove(other);
                    break;
                case Does.Removes:
                    reference.Remove(Entry(other));
                    break;
                case Does.RemovesItself:
                    poll.Remove(name);
                    break;
                case Does.Registers when theirs.Count(run => run == name) < 40:
                    TheirRegister(other);
                    break;
                case Does.Logs:
                    poll.AddLog($"«{theirLines++}»");
                    break;
            }
        }

        void TheirRegister(string check)
        {
            // Register's answer decides whether the poll goes onto the reference frame list, so
            // checks that join a poll already hanging there do not add it again.
            if (poll.Register(check))
                reference.Add((pollTarget, Poll));
        }

        // Runs one entry of the reference list: a plain entry goes to TheirRun by its name, the
        // poll goes through its checks.
        void TheirEntry((object Target, string Op) entry)
        {
            if (!ReferenceEquals(entry.Target, pollTarget))
            {
                TheirRun(((Named)entry.Target).Name);
                return;
            }
            // A true answer takes the poll off the frame list and drops its checks, so a later
            // Register has to hang it up anew.
            if (poll.Poll(TheirRun))
            {
                poll.Checks.Clear();
                reference.Remove((pollTarget, Poll));
            }
        }

        for (int frame = 0; frame < 60; frame++)
        {
            // Between frames come 0 to 3 calls, each made on both sides before the next is drawn.
            for (int op = random.Next(4); op > 0; op--)
            {
                string entry = entries[random.Next(entries.Length)];
                string check = checks[random.Next(checks.Length)];
                // One text in ten is empty and one in ten null. The others carry our next line
                // number, and both sides are handed the same string.
                string? text = random.Next(5) == 0 ? (random.Next(2) == 0 ? "" : null) : $"«{ourLines}»";
                switch (random.Next(7))
                {
                    case 0:
                    case 1:
                        frames.AddUpdate(Of(entry).Run);
                        reference.Add(Entry(entry));
                        break;
                    case 2:
                        frames.RemoveUpdate(Of(entry).Run);
                        reference.Remove(Entry(entry));
                        break;
                    case 3:
                        manager.Register(Of(check).Check);
                        TheirRegister(check);
                        break;
                    case 4:
                        manager.Remove(Of(check).Check);
                        poll.Remove(check);
                        break;
                    default:
                        int kind = random.Next(3);
                        Action<string?> ourLog =
                            kind == 0 ? manager.AddErrorLog
                            : kind == 1 ? manager.AddLog
                            : manager.WriteLogFile;
                        Action<string?> theirLog =
                            kind == 0 ? poll.AddErrorLog
                            : kind == 1 ? poll.AddLog
                            : poll.WriteLogFile;
                        ourLog(text);
                        theirLog(text);
                        // Only a text that carried a number uses one up. Both counters move
                        // together, so that lines logged later from inside a check are numbered
                        // alike on both sides.
                        if (!string.IsNullOrEmpty(text))
                            (ourLines, theirLines) = (ourLines + 1, theirLines + 1);
                        break;
                }
            }

            // The root component's guard: a throwing entry ends the list for this frame.
            try
            {
                frames.OnUpdate();
            }
            catch (InvalidOperationException) { }
            try
            {
                // TheirRun throws where OurRun does, so the reference's frame breaks off at the
                // same entry and needs the same guard.
                reference.Run(TheirEntry);
            }
            catch (InvalidOperationException) { }

            // Marks the end of the frame, so that a run which slips into the next frame is a
            // difference even where the order of names is the same.
            ours.Add("|");
            theirs.Add("|");
            Assert.Equal(theirs, ours);
        }

        // Keeps only the lines with the test's own mark and cuts what stands before it, so an
        // error line that holds «7» becomes "E «7»", the form that the reference is compared in.
        string[] heard =
        [
            .. log
                .Heard.Where(line => line.Contains('«'))
                .Select(line =>
                    (line.StartsWith("[LOG][E]", StringComparison.Ordinal) ? "E " : "I ") + line[line.IndexOf('«')..]
                ),
        ];
        // Lines that begin with F are left out of the expectation, since what is heard here is
        // only ever marked E or I.
        Assert.Equal(poll.Flushed.Where(line => line[0] != 'F'), heard);
    }

    // Made once however many threads ask at once, with a guard since a worker may be the first to ask; made again,
    // once, after a clear.
    [Theory]
    [InlineData(2)]
    [InlineData(16)]
    [InlineData(64)]
    public void ASingletonAskedForByManyThreadsAtOnceIsOne(int threads)
    {
        for (int round = 0; round < 20; round++)
        {
            Singletons.ForgetAll();
            // The count is never set back, so each round measures from where it stands.
            int before = Counted.Made;
            using var start = new Barrier(threads);
            var seen = new Counted[threads];
            // Threads of their own rather than pool workers: the barrier opens only when all of
            // them have arrived, and a pool may be slow to start that many at once.
            Thread[] askers =
            [
                .. Enumerable
                    .Range(0, threads)
                    .Select(i => new Thread(() =>
                    {
                        start.SignalAndWait();
                        seen[i] = Counted.Instance;
                    })),
            ];
            Array.ForEach(askers, asker => asker.Start());
            // Once all have ended, each slot of seen is filled and no constructor that they
            // started is still running.
            Array.ForEach(askers, asker => asker.Join());

            Assert.Equal(before + 1, Counted.Made);
            Assert.All(seen, one => Assert.Same(Counted.Instance, one));
        }
    }

    private sealed class Counted : Singleton<Counted>
    {
        private static int made;

        private Counted()
        {
            // Atomic, because if the singleton's guard failed, two constructors could run at once
            // and a plain increment might lose the very one that the test looks for.
            Interlocked.Increment(ref made);
            // Long enough for the others to arrive while it is being made.
            Thread.Sleep(2);
        }

        public static int Made => Volatile.Read(ref made);
    }

    /// <summary>
    /// Gives a name two methods to hang up, Run on the frame list and Check on the mediators, both
    /// ending in the same callback. The reference uses only its name and identity.
    /// </summary>
    private sealed class Named(string name, Action<string> run)
    {
        public string Name => name;

        public void Run() => run(name);

        public void Check() => run(name);
    }
}
