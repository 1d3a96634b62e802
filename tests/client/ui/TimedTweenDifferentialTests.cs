/*
 * Holds the real tweens to a second model by giving both the same inputs and comparing two text
 * logs. For each seed, Play draws what the callbacks will do, builds the pairs real[i] and
 * rules[i], then changes both sides alike between frames through Configure and Both. World.Step
 * moves the real tweens and fills ours; calls to Frame then move the rules and fill theirs. The
 * local functions of Play share its arrays, call counters and lists, so Act and ActOn must stay
 * the same deed for deed.
 */
using Engine.CustomTween;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded runs of timed tweens of numbers beside their rules written out on their own: random passes, loops, counts
/// and eases, frames of no length, tiny, usual, long and of a fast time scale, plays and stops from outside and from
/// the tweens' own callbacks, which also start, stop and loop one another. Every value applied, every finish with its
/// frame, and each tween's running flag and value after each frame must be the same.
/// </summary>
public sealed class TimedTweenDifferentialTests : IDisposable
{
    private const int Tweens = 3;

    /// <summary>
    /// The ends are extreme on purpose: 0 has no length to divide by, 1e-7 is shorter than the
    /// shortest frame that has length, and 1e30 is far beyond what 40 frames can add up to.
    /// </summary>
    private static readonly float[] Durations = [0, 1e-30f, 1e-7f, 1e-3f, 0.1f, 0.25f, 0.5f, 1, 3, 1e6f, 1e30f];
    /// <summary>
    /// Pick gives each entry the same chance, so -1, standing twice, comes in 2 of 7 draws.
    /// </summary>
    private static readonly int[] Counts = [-1, -1, 0, 1, 2, 3, 5];
    private static readonly float[] FrameLengths = [0, 1e-6f, 1f / 60, 1f / 30, 0.25f, 1f / 3, 1e6f];

    private readonly HeadlessWorld world = new();

    public void Dispose()
    {
        // Checked once the test body is over, so that an error which leaves both logs alike still
        // fails the test.
        Assert.Empty(world.Errors);
        world.Dispose();
    }

    [Fact]
    public void TimedTweensFollowTheirRulesFrameByFrame()
    {
        for (int seed = 1; seed <= 300; seed++)
        {
            // The seeds share one headless world, and Play leaves behind its scene objects and
            // perhaps a changed time scale, so the world is reset before the next run.
            World.Reset();
            Play(seed);
        }
    }

    private static void Play(int seed)
    {
        // One generator feeds the whole run, so a seed repeats it exactly; an added or moved draw
        // changes everything drawn after it.
        var random = new Random(seed);
        var ours = new List<string>();
        var theirs = new List<string>();
        var real = new Tween_Value[Tweens];
        var rules = new TweenRules.Timed[Tweens];

        // What each callback does on each of its calls, the same for both.
        int[][] onValue = [.. Enumerable.Range(0, Tweens).Select(_ => Plan(random, 12, 0.35))];
        // The deeds are drawn before the run because a callback that drew its own would take
        // different numbers on the real side and on the rules' side.
        int[][] onFinish = [.. Enumerable.Range(0, Tweens).Select(_ => Plan(random, 5, 0.6))];
        int[] valueCalls = new int[Tweens];
        int[] finishCalls = new int[Tweens];

        for (int i = 0; i < Tweens; i++)
        {
            // Each callback needs its own copy: the loop variable is shared by the closures and
            // would stand at 3, past the arrays, once the frames run.
            int me = i;
            float duration = Pick(random, Durations);
            real[i] = Tween_Value.DoValue(
                new SceneObject($"t{i}").Transform,
                0,
                1,
                duration,
                value =>
                {
                    // R writes a float so that it reads back unchanged, which makes a difference
                    // in the last bit show in the log.
                    ours.Add($"t{me} value {value:R}");
                    // The plan starts over when used up: with 12 entries, the 13th call finds the
                    // counter at 12, and 12 % 12 gives entry 0 again.
                    Act(onValue[me][valueCalls[me]++ % onValue[me].Length], me);
                }
            );
            rules[i] = new TweenRules.Timed($"t{i}", theirs.Add) { Duration = duration };
        }

        // The rules' callbacks count their calls apart.
        int[] ruleValueCalls = new int[Tweens];
        // The real tweens finish their whole frame before the rules begin theirs, so a shared
        // counter would hand the rules later entries of the plan.
        int[] ruleFinishCalls = new int[Tweens];
        for (int i = 0; i < Tweens; i++)
        {
            int me = i;
            // Only the deed is done here; the value's line comes from the rules' tween itself,
            // which was given theirs.Add.
            rules[i].OnChangeValue = _ =>
                ActOn(onValue[me][ruleValueCalls[me]++ % onValue[me].Length], me, rules, theirs);
        }

        for (int i = 0; i < Tweens; i++)
            Configure(random, i);

        for (int frame = 0; frame < 40; frame++)
        {
            if (random.Next(4) == 0)
                Configure(random, random.Next(Tweens));
            if (random.Next(6) == 0)
            {
                int who = random.Next(Tweens);
                Both(who, t => t.Stop(), t => t.Stop());
            }
            if (random.Next(8) == 0)
                FrameTime.Scale = random.Next(2) == 0 ? 1 : FrameTime.MostScale;

            float length = Pick(random, FrameLengths);
            // The step expected of the engine: the length is cut to a third of a second before
            // scaling, so 1e6 at scale 1 gives 1/3. The check against FrameTime.Delta below keeps
            // a wrong step from passing for a tween's error.
            float d = MathF.Min(length, 1f / 3) * FrameTime.Scale;
            ours.Add($"frame {frame}");
            theirs.Add($"frame {frame}");
            World.Step(length);
            Assert.Equal(d, FrameTime.Delta);
            // The order of turns matters: a deed of t0 on t1 comes before t1's turn in the same
            // frame, while one of t2 on t0 comes after t0's.
            for (int i = 0; i < Tweens; i++)
                rules[i].Frame(d);

            string where = $"seed {seed}, frame {frame}";
            Assert.True(theirs.SequenceEqual(ours), $"{where}:\n{Difference(ours, theirs)}");
            // Flag and value are compared as well because a tween stopped by another may change
            // without writing a line.
            for (int i = 0; i < Tweens; i++)
                Assert.True(
                    (real[i].enable, real[i].currentValue) == (rules[i].Enable, rules[i].CurrentValue),
                    $"{where}, t{i}: ours {(real[i].enable, real[i].currentValue)}, rules "
                        + $"{(rules[i].Enable, rules[i].CurrentValue)}"
                );
        }

        void Configure(Random random, int i)
        {
            var loop = (LoopType)random.Next(3);
            int count = Pick(random, Counts);
            var ease = (EaseType)random.Next(5);
            // Two times in three the duration stays; reading it from the rules is enough, since
            // both sides are set together just below.
            float duration = random.Next(3) == 0 ? Pick(random, Durations) : rules[i].Duration;
            bool play = random.Next(3) > 0;
            bool finish = random.Next(2) == 0;
            real[i].duration = duration;
            rules[i].Duration = duration;
            real[i].SetLoopType(loop, count).SetEaseType(ease);
            (rules[i].LoopType, rules[i].LoopTimes, rules[i].EaseType) = ((int)loop, count, (int)ease);
            // Without a new finish, whatever callback the tween still holds is left alone on both
            // sides.
            if (finish)
                SetFinish(i);
            string setting = $"t{i}: {loop} {count}, {ease}, {duration:R} s";
            ours.Add(setting);
            theirs.Add(setting);
            if (play)
            {
                // Noted before the call, so that lines written by Play itself would follow it in
                // both logs.
                ours.Add($"play t{i}");
                theirs.Add($"play t{i}");
                Both(i, t => t.Play(), t => t.Play());
            }
        }

        void SetFinish(int i)
        {
            SetOurFinish(i);
            rules[i].OnFinish = () => ActOn(onFinish[i][ruleFinishCalls[i]++ % onFinish[i].Length], i, rules, theirs);
        }

        void Both(int i, Action<Tween_Value> onOurs, Action<TweenRules.Timed> onRules)
        {
            onOurs(real[i]);
            onRules(rules[i]);
        }

        // A callback's deed: 0 nothing; 1 stop itself; 2 play itself again, its finish set anew; 3 play the next;
        // 4 stop the next; 5 make the next repeat twice.
        void Act(int deed, int me)
        {
            // The next tween is taken in a ring: for t2 it is (2 + 1) % 3, so t0.
            Tween_Value self = real[me];
            Tween_Value next = real[(me + 1) % Tweens];
            switch (deed)
            {
                case 1:
                    self.Stop();
                    break;
                case 2:
                    SetOurFinish(me);
                    self.Play();
                    break;
                case 3:
                    next.Play();
                    break;
                case 4:
                    next.Stop();
                    break;
                case 5:
                    next.SetLoopType(LoopType.Repeat, 2);
                    break;
            }
        }

        void SetOurFinish(int i) =>
            real[i]
                .SetOnFinish(() =>
                {
                    ours.Add($"t{i} finish");
                    Act(onFinish[i][finishCalls[i]++ % onFinish[i].Length], i);
                });

        // The twin of Act for the rules. A new deed needs a case in both and a wider range in
        // Plan.
        void ActOn(int deed, int me, TweenRules.Timed[] rules, List<string> notes)
        {
            TweenRules.Timed self = rules[me];
            TweenRules.Timed next = rules[(me + 1) % Tweens];
            switch (deed)
            {
                case 1:
                    self.Stop();
                    break;
                case 2:
                    self.OnFinish = () =>
                        ActOn(onFinish[me][ruleFinishCalls[me]++ % onFinish[me].Length], me, rules, notes);
                    self.Play();
                    break;
                case 3:
                    next.Play();
                    break;
                case 4:
                    next.Stop();
                    break;
                case 5:
                    (next.LoopType, next.LoopTimes) = (TweenRules.Timed.Repeat, 2);
                    break;
            }
        }
    }

    /// <summary>
    /// Each entry is a deed from 1 to 5 with the chance busy, else 0: at 0.35 about 4 of 12 calls
    /// do something, at 0.6 about 3 of 5.
    /// </summary>
    private static int[] Plan(Random random, int length, double busy) =>
        [.. Enumerable.Range(0, length).Select(_ => random.NextDouble() < busy ? 1 + random.Next(5) : 0)];

    private static T Pick<T>(Random random, T[] choices) => choices[random.Next(choices.Length)];

    private static string Difference(List<string> ours, List<string> theirs)
    {
        int at = 0;
        while (at < ours.Count && at < theirs.Count && ours[at] == theirs[at])
            at++;
        int from = Math.Max(0, at - 30);
        return $"ours:\n  {string.Join("\n  ", ours.Skip(from).Take(40))}\nrules:\n  {string.Join("\n  ", theirs.Skip(from).Take(40))}";
    }
}
