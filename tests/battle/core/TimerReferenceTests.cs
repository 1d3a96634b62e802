/*
 * Plays random timer scripts through TimerSystem and through a small model, and compares the two
 * logs of firings. Script holds the common part: it makes timers from drawn plans, and each firing
 * is logged and may act on another timer. Ours and Reference supply only the timer operations, so
 * a difference in the logs comes from those operations. Timers are known by the order of their
 * making, which both sides must share for the ids to match. Two direct tests cover timers that are
 * never due and a task that throws in the middle of a pass.
 */
namespace Lanes.Battle.Tests;

/// <summary>
/// The timers against a plain model of the rules, written from them alone: a clock summed in single precision, a timer
/// due when the clock less its due time is above -0.001 in double precision, one firing a pass, the next due time
/// counted from the firing, and timers appended by a task visited in the same pass.
/// </summary>
public sealed class TimerReferenceTests
{
    /// <summary>
    /// The values sit at the edges of the due test. With a clock that stands at 0, an interval of
    /// 0.0005 is already due, because -0.0005 is above -0.001, while 0.05 is not.
    /// </summary>
    private static readonly float[] Intervals =
    [
        0f,
        -1f,
        0.0005f,
        0.05f,
        0.1f,
        0.25f,
        1f,
        5f,
        float.NaN,
        float.PositiveInfinity,
        float.NegativeInfinity,
        float.MaxValue,
        -float.MaxValue,
        float.Epsilon,
    ];

    /// <summary>
    /// The count is compared after a firing, so 0 and the negative counts still fire once. 9999
    /// cannot be used up, as a script has at most 119 passes with one counted firing in each.
    /// </summary>
    private static readonly int[] Counts = [int.MinValue, -1, 0, 1, 2, 3, 9999];

    /// <summary>
    /// Draw picks a member by casting a number from 0 to 4, so a new member also needs a wider
    /// range there.
    /// </summary>
    private enum Act
    {
        Nothing,
        Add,
        Depose,
        Delete,
        DeleteAndRun,
    }

    /// <summary>
    /// Target is a position among the timers made so far, while Child is a position in the list of
    /// plans.
    /// </summary>
    private sealed record Plan(float Interval, int Count, Act Act, int Target, int Child);

    [Fact]
    public void TimersFireAsTheRulesCountForManyScripts()
    {
        for (int seed = 0; seed < 400; seed++)
        {
            // The seed fixes the plans, the step and the number of passes, so the seed in a
            // failure message is enough to repeat the script.
            var dice = new Random(seed);
            List<Plan> plans = [.. Enumerable.Range(0, 40).Select(_ => Draw(dice))];
            int first = dice.Next(1, 8);
            // A clock of 2^24 s and more no longer moves by a tenth.
            float step = dice.Next(6) switch
            {
                0 => 0.1f,
                1 => 0.05f,
                2 => 0.3f,
                3 => 16777216f,
                4 => float.MaxValue / 64,
                _ => 0f,
            };
            int passes = dice.Next(1, 120);

            // The message argument is evaluated even when the logs agree, so each side plays the
            // script twice. That works because Run starts from a new object each time and leaves
            // the plans unchanged.
            Assert.True(
                Reference.Run(plans, first, step, passes).SequenceEqual(Ours.Run(plans, first, step, passes)),
                $"seed {seed}:\n ours {string.Join(' ', Ours.Run(plans, first, step, passes))}\n rule {string.Join(' ', Reference.Run(plans, first, step, passes))}"
            );
        }
    }

    /// <summary>
    /// A NaN due time makes the comparison false, and an infinite one leaves the clock minus
    /// infinity short of it, so neither is reached at any finite clock.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ATimerThatIsNeverDueNeverFires(float interval)
    {
        var timers = new TimerSystem();
        int fired = 0;
        timers.AddTimer(interval, 3, () => fired++);

        for (int i = 0; i < 100; i++)
            timers.Update(0.1f);

        Assert.Equal(0, fired);
    }

    /// <summary>
    /// In the first pass "once" and "a" fire before the third task throws. The two later passes
    /// must give a, b, c and then b, c: "once" is spent, "a" has one firing left, and b and c each
    /// stand in the list a single time.
    /// </summary>
    [Fact]
    public void ATaskThatFailsLeavesEveryOtherTimerOnceInThePass()
    {
        var timers = new TimerSystem();
        List<string> fired = [];
        bool failing = true;
        timers.AddTimer(0.1f, 1, () => fired.Add("once"));
        timers.AddTimer(0.1f, 2, () => fired.Add("a"));
        timers.AddTimer(
            0.1f,
            9,
            () =>
            {
                if (failing)
                    throw new InvalidOperationException("a broken task");
                fired.Add("b");
            }
        );
        timers.AddTimer(0.1f, 9, () => fired.Add("c"));

        Assert.Throws<InvalidOperationException>(() => timers.Update(0.1f));
        failing = false;
        // Drops what fired before the exception, so that only the two whole passes are compared.
        fired.Clear();
        timers.Update(0.1f);

        timers.Update(0.1f);

        Assert.Equal(["a", "b", "c", "b", "c"], fired);
    }

    private static Plan Draw(Random dice) =>
        new(
            Intervals[dice.Next(Intervals.Length)],
            Counts[dice.Next(Counts.Length)],
            (Act)dice.Next(5),
            dice.Next(40),
            dice.Next(40)
        );

    /// <summary>Runs a script: the first timers, whose tasks add, depose, delete or run others by their plans.</summary>
    private abstract class Script<TTimer>
        where TTimer : class
    {
        private readonly List<string> _log = [];
        /// <summary>
        /// Entries are never removed, so the position of a timer stays its id after it has been
        /// deleted.
        /// </summary>
        private readonly List<TTimer> _made = [];
        private List<Plan> _plans = [];
        /// <summary>
        /// This field is the loop variable of Play, which lets Fire log the pass in which it runs.
        /// </summary>
        private int _pass;
        private int _depth;

        /// <summary>
        /// Add must not run the task itself, because Make has not yet stored the timer at that
        /// moment.
        /// </summary>
        protected abstract TTimer Add(float interval, int count, Action task);
        protected abstract void Depose(TTimer timer);
        protected abstract void Delete(TTimer timer);
        protected abstract void DeleteAndRun(TTimer timer);
        protected abstract void Pass(float step);

        public List<string> Play(List<Plan> plans, int first, float step, int passes)
        {
            _plans = plans;
            for (int i = 0; i < first; i++)
                Make(i);
            for (_pass = 1; _pass <= passes; _pass++)
                Pass(step);
            return _log;
        }

        private void Make(int planIndex)
        {
            Plan plan = _plans[planIndex % _plans.Count];
            // The id is taken before the timer is added, and so equals the position it will get.
            // Both names are captured by the task, so later additions do not change them.
            int id = _made.Count;
            _made.Add(Add(plan.Interval, plan.Count, () => Fire(id, plan)));
        }

        private void Fire(int id, Plan plan)
        {
            // Logging comes before the guard, so a run nested in another task's action is recorded
            // too. The limit on made timers stops scripts in which each firing adds another.
            _log.Add($"{id}@{_pass}");
            // A task run by another's last run does nothing more, so that two cannot run each other for ever.
            if (_depth > 0 || _made.Count > 200)
                return;
            _depth++;
            // A target that has not been made yet turns the action into nothing. The target may
            // also be the firing timer itself, or one that is already gone, and both sides must
            // handle these alike.
            TTimer? target = plan.Target < _made.Count ? _made[plan.Target] : null;
            switch (plan.Act)
            {
                case Act.Add:
                    Make(plan.Child);
                    break;
                case Act.Depose when target is not null:
                    Depose(target);
                    break;
                case Act.Delete when target is not null:
                    Delete(target);
                    break;
                case Act.DeleteAndRun when target is not null:
                    DeleteAndRun(target);
                    break;
            }
            _depth--;
        }
    }

    private sealed class Ours : Script<BattleManager.Timer>
    {
        private readonly TimerSystem _timers = new();

        public static List<string> Run(List<Plan> plans, int first, float step, int passes) =>
            new Ours().Play(plans, first, step, passes);

        protected override BattleManager.Timer Add(float interval, int count, Action task) =>
            _timers.AddTimer(interval, count, () => task());

        /// <summary>
        /// Deposal is asked of the timer itself, whereas the two deletions go through the system,
        /// so both routes are tested.
        /// </summary>
        protected override void Depose(BattleManager.Timer timer) => timer.DeposeTimer();

        protected override void Delete(BattleManager.Timer timer) => _timers.DeleteTimer(timer);

        protected override void DeleteAndRun(BattleManager.Timer timer) => _timers.DeleteAndExecTimer(timer);

        protected override void Pass(float step) => _timers.Update(step);
    }

    private sealed class Reference : Script<Reference.Entry>
    {
        private readonly List<Entry> _list = [];
        private float _clock;

        public sealed class Entry(float interval, int total, Action task, float next)
        {
            public float Interval = interval;
            public int Total = total;
            public Action Task = task;
            public float Next = next;
            public int Count;
            public bool Deposed;
        }

        public static List<string> Run(List<Plan> plans, int first, float step, int passes) =>
            new Reference().Play(plans, first, step, passes);

        /// <summary>
        /// The due time counts from the clock as it stands, which a running pass has already
        /// advanced. A timer of interval 0 added by a task is therefore due within that same pass.
        /// </summary>
        protected override Entry Add(float interval, int count, Action task)
        {
            var entry = new Entry(interval, count, task, interval + _clock);
            _list.Add(entry);
            return entry;
        }

        protected override void Depose(Entry timer) => timer.Deposed = true;

        // Removing inside a pass is taken as a deposal, which the rules allow.
        protected override void Delete(Entry timer) => timer.Deposed = true;

        /// <summary>
        /// The task runs first, even for a timer already deposed or not yet due, and the run does
        /// not add to Count.
        /// </summary>
        protected override void DeleteAndRun(Entry timer)
        {
            timer.Task();
            timer.Deposed = true;
        }

        protected override void Pass(float step)
        {
            _clock += step;
            float now = _clock;
            List<Entry> staying = [];
            // Count is read again on each turn, so entries appended by a task are visited before
            // the pass ends.
            for (int i = 0; i < _list.Count; i++)
            {
                Entry timer = _list[i];
                if (timer.Deposed)
                    continue;
                float overdue = now - timer.Next;
                // The negated form matters for NaN: any comparison with it is false, so such a
                // timer stays and waits. Written as overdue <= -0.001, it would fire instead.
                if (!((double)overdue > -0.001))
                {
                    staying.Add(timer);
                    continue;
                }
                timer.Task();
                // Counting follows the task, so a total of 1 gives 1 >= 1 and the timer is
                // dropped. One that its own task deposed may still be kept here, and goes at the
                // check for Deposed in the next pass.
                timer.Count++;
                if (timer.Count >= timer.Total)
                    continue;
                // Counting from the firing lets lateness add up: an interval of 0.25 that fires at
                // 0.3 is next due at 0.55, not at 0.5.
                timer.Next = now + timer.Interval;
                staying.Add(timer);
            }
            // Nothing appended during the pass is lost by clearing, because the loop has already
            // visited it and put it in staying if it goes on.
            _list.Clear();
            _list.AddRange(staying);
        }
    }
}
