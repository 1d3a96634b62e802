using System.Collections.Concurrent;
using Engine;
using Engine.ThreadModule;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded sequences of events added to the pool of worker loops, stopped by class and ended by the exit command, on
/// real threads, through the pool and through its rules written out on their own: after every step both have started
/// the same events, and the same have ended. An event that waits for a slot never starts by itself, so what has
/// started once the started ones have all shown is the pool's whole answer.
/// </summary>
public sealed class WorkerSlotsBesideItsRulesTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 50)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void EventsStartAndEndLikeTheirRules(int seed)
    {
        var random = new Random(seed);
        var bus = new CommandCenter();
        var ours = new ThreadManager(bus);
        var reference = new RefWorkerPool(ours.MaxThreadNum);
        var oursEvents = new List<Shown>();
        var referenceEvents = new List<Shown>();
        bool exitHandled = false;
        List<string> steps = [];

        try
        {
            for (int step = 0; step < 12; step++)
            {
                int choice = random.Next(10);
                if (choice < 6)
                {
                    int count = random.Next(1, ours.MaxThreadNum / 2);
                    int kind = random.Next(3);
                    steps.Add($"add {count} of {kind}");
                    for (int i = 0; i < count; i++)
                    {
                        OursEvent mine = MakeOurs(kind, oursEvents.Count);
                        oursEvents.Add(mine);
                        ours.AddEvent(mine);
                        ReferenceEvent theirs = MakeReference(kind, referenceEvents.Count);
                        referenceEvents.Add(theirs);
                        reference.AddEvent(theirs);
                    }
                }
                else if (choice < 9)
                {
                    int kind = random.Next(3);
                    steps.Add($"stop {kind}");
                    ours.StopEvent(OursKinds[kind]);
                    reference.StopEvent(ReferenceKinds[kind]);
                }
                else
                {
                    // A second command finds no handler: the loops started since go on.
                    steps.Add("exit");
                    bus.DispatchCommand(GameCommand.ExitGame);
                    if (!exitHandled)
                        reference.ExitGame();
                    exitHandled = true;
                }
                Compare(reference, referenceEvents, oursEvents, string.Join("; ", steps));
            }
        }
        finally
        {
            ours.StopEvent(typeof(Alpha));
            ours.StopEvent(typeof(Beta));
            ours.StopEvent(typeof(BetaChild));
            reference.StopEvent(typeof(RefAlpha));
            reference.StopEvent(typeof(RefBeta));
            reference.StopEvent(typeof(RefBetaChild));
        }
    }

    /// <summary>
    /// Waits until the loops that the rules started have begun and those they stopped have ended, on both sides, and
    /// then holds ours to the same: a loop given its slot begins at once, and one stopped ends after its pass.
    /// </summary>
    private static void Compare(RefWorkerPool rules, List<Shown> reference, List<Shown> ours, string steps)
    {
        List<int> started = [.. rules.EverStarted.Select(entry => ((Shown)entry.Work).Index).Order()];
        List<int> ended =
        [
            .. rules.EverStarted.Where(entry => !entry.Loop.State).Select(entry => ((Shown)entry.Work).Index).Order(),
        ];
        Eventually.Holds(() => started.TrueForAll(index => reference[index].Began));
        Eventually.Holds(() => ended.TrueForAll(index => reference[index].HasEnded));
        Assert.Equal(started, reference.Where(shown => shown.Began).Select(shown => shown.Index));

        Assert.True(
            SpinWait.SpinUntil(
                () => started.TrueForAll(index => ours[index].Began) && ended.TrueForAll(index => ours[index].HasEnded),
                Patience
            ),
            $"Ours never started {Missing(started, ours, shown => shown.Began)} or never ended "
                + $"{Missing(ended, ours, shown => shown.HasEnded)} after {steps}"
        );
        Assert.True(
            started.SequenceEqual(ours.Where(shown => shown.Began).Select(shown => shown.Index)),
            $"Started after {steps}: by the rules {string.Join(",", started)}, ours "
                + string.Join(",", ours.Where(shown => shown.Began).Select(shown => shown.Index))
        );
        Assert.True(
            ended.SequenceEqual(ours.Where(shown => shown.HasEnded).Select(shown => shown.Index)),
            $"Ended after {steps}: by the rules {string.Join(",", ended)}, ours "
                + string.Join(",", ours.Where(shown => shown.HasEnded).Select(shown => shown.Index))
        );
    }

    private static string Missing(List<int> wanted, List<Shown> ours, Func<Shown, bool> has) =>
        string.Join(",", wanted.Where(index => !has(ours[index])));

    private static readonly Type[] OursKinds = [typeof(Alpha), typeof(Beta), typeof(BetaChild)];
    private static readonly Type[] ReferenceKinds = [typeof(RefAlpha), typeof(RefBeta), typeof(RefBetaChild)];

    private static OursEvent MakeOurs(int kind, int index) =>
        kind switch
        {
            0 => new Alpha { Index = index },
            1 => new Beta { Index = index },
            _ => new BetaChild { Index = index },
        };

    private static ReferenceEvent MakeReference(int kind, int index) =>
        kind switch
        {
            0 => new RefAlpha { Index = index },
            1 => new RefBeta { Index = index },
            _ => new RefBetaChild { Index = index },
        };

    /// <summary>What the test sees of an event: whether its loop has begun it and whether that loop has ended.</summary>
    private interface Shown
    {
        int Index { get; }
        bool Began { get; }
        bool HasEnded { get; }
    }

    /// <summary>Notes its thread at its first pass; its loop has ended once that thread has.</summary>
    private sealed class Seen
    {
        private Thread? worker;

        public bool Began => Volatile.Read(ref worker) is not null;
        public bool HasEnded => Volatile.Read(ref worker) is { IsAlive: false };

        public void Pass() => Interlocked.CompareExchange(ref worker, Thread.CurrentThread, null);
    }

    private abstract class OursEvent : BaseThreadEvent, Shown
    {
        private readonly Seen seen = new();

        public int Index { get; init; }
        public bool Began => seen.Began;
        public bool HasEnded => seen.HasEnded;

        public override void Begin()
        {
            seen.Pass();
            base.Begin();
        }
    }

    private sealed class Alpha : OursEvent;

    private class Beta : OursEvent;

    private sealed class BetaChild : Beta;

    private abstract class ReferenceEvent : RefWorkerEvent, Shown
    {
        private readonly Seen seen = new();

        public int Index { get; init; }
        public bool Began => seen.Began;
        public bool HasEnded => seen.HasEnded;

        public override void Begin()
        {
            seen.Pass();
            base.Begin();
        }
    }

    private sealed class RefAlpha : ReferenceEvent;

    private class RefBeta : ReferenceEvent;

    private sealed class RefBetaChild : RefBeta;
}
