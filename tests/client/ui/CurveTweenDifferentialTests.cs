/*
 * Plays the same random script on two real tweens and on TweenRules.Curved models of them, then
 * holds the two logs against each other. Play builds both sides from one seeded Random, and in
 * each frame applies one drawn operation to both, steps the world and feeds the models the same
 * time. Probe writes what the real tweens do to one list, while the models write to the other. The
 * local functions keep the models' activity and frame order in step with the scene, so an
 * operation added to one side needs its twin on the other.
 */
using System.Numerics;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded runs of two curve tweens beside their rules written out on their own: random curves of one to four keys,
/// with values beyond 0 and 1 and keys at the same time, every loop, plays, pauses, recoveries, unpausable tweens
/// and objects switched off and on from outside, and the tweens' own hand calling plays, pauses and recoveries of
/// itself and of the other while it applies a value; frames of no length, tiny, usual, long and of a fast time
/// scale. Every value handed on with its curve time, every play and finish, and each tween's state and time after
/// each frame must be the same.
/// </summary>
public sealed class CurveTweenDifferentialTests : IDisposable
{
    private const int Tweens = 2;
    private static readonly float[] FrameLengths = [0, 1e-6f, 1f / 60, 1f / 30, 0.25f, 1f / 3, 1e6f];
    /// <summary>
    /// Zero stands twice, so two draws in seven land on it and keys sharing a time come up often.
    /// </summary>
    private static readonly float[] KeyTimes = [0, 0, 1e-6f, 0.1f, 0.5f, 1, 2];

    private readonly HeadlessWorld world = new();

    public void Dispose()
    {
        Assert.Empty(world.Errors);
        world.Dispose();
    }

    [Fact]
    public void CurveTweensFollowTheirRulesFrameByFrame()
    {
        for (int seed = 1; seed <= 300; seed++)
        {
            // The 300 seeds share one HeadlessWorld, so the reset has to come before each run
            // builds its objects.
            World.Reset();
            Play(seed);
        }
    }

    private static void Play(int seed)
    {
        // All draws come from this one generator, so the seed in a failure message replays the
        // run. Adding or moving a draw changes what follows it in every seed.
        var random = new Random(seed);
        var ours = new List<string>();
        var theirs = new List<string>();
        var real = new Probe[Tweens];
        var rules = new TweenRules.Curved[Tweens];
        var active = new bool[Tweens];
        var playOnEnable = new bool[Tweens];

        // The frame reaches the tweens in the order in which they were last switched on.
        var order = new List<int>();

        for (int i = 0; i < Tweens; i++)
        {
            // The lambdas below outlive this pass, and a for loop has a single i for all its
            // passes; without the copy they would see its final value.
            int me = i;
            Curve curve = RandomCurve(random);
            var loop = (Engine.LoopType)random.Next(3);
            (playOnEnable[i], bool always) = (random.Next(3) == 0, random.Next(5) == 0);
            // Nine deeds, each nonzero one time in three. Both hands walk this array with counters
            // of their own, so they stay matched only while both sides hand on equally many
            // values.
            int[] deeds = [.. Enumerable.Range(0, 9).Select(_ => random.Next(3) == 0 ? 1 + random.Next(5) : 0)];

            var owner = new SceneObject($"c{i}");
            // Switched off before the component is added, so that its curve, loop and playOnEnable
            // are set by the time SwitchOn enables it.
            owner.SetActive(false);
            real[i] = owner.AddComponent<Probe>();
            (real[i].tweenCurve, real[i].loop, real[i].playOnEnable, real[i].alwaysTween) = (
                curve,
                loop,
                playOnEnable[i],
                always
            );
            int ourCalls = 0;
            // Both probes share this list, so the order of calls between the two tweens is
            // compared too.
            real[i].Notes = ours;
            real[i].Label = $"c{i}";
            real[i].OnValue = () => Act(deeds[ourCalls++ % deeds.Length], me);

            int ruleCalls = 0;
            rules[i] = new TweenRules.Curved(curve, curve.Keys.Count, text => theirs.Add($"c{me} {text}"))
            {
                Loop = (int)loop,
                AlwaysTween = always,
            };
            rules[i].Tweening = _ => ActOnRules(deeds[ruleCalls++ % deeds.Length], me);

            SwitchOn(i);
        }

        for (int frame = 0; frame < 40; frame++)
        {
            int who = random.Next(Tweens);
            // Draws 8 to 11 match no case, so a third of the frames pass without an operation from
            // outside.
            switch (random.Next(12))
            {
                case 0:
                case 1:
                    Note($"play c{who}");
                    real[who].Play();
                    rules[who].Play();
                    break;
                case 2:
                    Note($"pause c{who}");
                    real[who].Pause();
                    rules[who].PauseNow();
                    break;
                case 3:
                    Note($"recover c{who}");
                    real[who].Recover();
                    // The model has no scene object; a true result asks the test to do the
                    // switching on that the real side does within Recover.
                    if (rules[who].Recover())
                        SwitchOnRules(who);
                    break;
                case 4:
                    Note($"off c{who}");
                    real[who].SceneObject.SetActive(false);
                    // The index stays in order and is skipped while inactive; switching on again
                    // moves it to the end.
                    active[who] = false;
                    break;
                case 5:
                    Note($"on c{who}");
                    SwitchOn(who);
                    break;
                case 6:
                    bool always = random.Next(2) == 0;
                    (real[who].alwaysTween, rules[who].AlwaysTween) = (always, always);
                    break;
                case 7:
                    FrameTime.Scale = random.Next(2) == 0 ? 1 : FrameTime.MostScale;
                    break;
            }

            float length = FrameLengths[random.Next(FrameLengths.Length)];
            // The models' own step: a length of 1e6 counts as 1/3 before scaling. Scale is read
            // after the switch, so a change drawn in this frame already counts.
            float d = MathF.Min(length, 1f / 3) * FrameTime.Scale;
            Note($"frame {frame}");
            World.Step(length);
            // Loops over a copy because a deed can reach SwitchOnRules, which changes order, and a
            // list changed during its own foreach throws.
            foreach (int i in order.ToArray())
                if (active[i])
                    rules[i].Frame(d);

            string where = $"seed {seed}, frame {frame}";
            // The logs grow over the whole run and are compared after each frame, so the first
            // frame that differs is the one reported.
            Assert.True(theirs.SequenceEqual(ours), $"{where}:\n{Difference(ours, theirs)}");
            for (int i = 0; i < Tweens; i++)
                Assert.True(
                    ((int)real[i].state, real[i].tweenTime) == (rules[i].State, rules[i].TweenTime),
                    $"{where}, c{i}: ours {(real[i].state, real[i].tweenTime)}, rules "
                        + $"{((TweenState)rules[i].State, rules[i].TweenTime)}"
                );
        }

        void Note(string text)
        {
            ours.Add(text);
            theirs.Add(text);
        }

        void SwitchOn(int i)
        {
            real[i].SceneObject.SetActive(true);
            SwitchOnRules(i);
        }

        void SwitchOnRules(int i)
        {
            // Switching on an active tween neither moves it in the order nor plays it again.
            if (active[i])
                return;
            active[i] = true;
            order.Remove(i);
            order.Add(i);
            if (playOnEnable[i])
                rules[i].Play();
        }

        // A hand's deed: 0 nothing; 1 pause itself; 2 play itself; 3 recover itself; 4 play the other; 5 pause the
        // other.
        void Act(int deed, int me)
        {
            Probe other = real[(me + 1) % Tweens];
            switch (deed)
            {
                case 1:
                    real[me].Pause();
                    break;
                case 2:
                    real[me].Play();
                    break;
                case 3:
                    real[me].Recover();
                    break;
                case 4:
                    other.Play();
                    break;
                case 5:
                    other.Pause();
                    break;
            }
        }

        // Mirrors Act number for number; a deed changed in one must change in the other.
        void ActOnRules(int deed, int me)
        {
            int other = (me + 1) % Tweens;
            switch (deed)
            {
                case 1:
                    rules[me].PauseNow();
                    break;
                case 2:
                    rules[me].Play();
                    break;
                case 3:
                    if (rules[me].Recover())
                        SwitchOnRules(me);
                    break;
                case 4:
                    rules[other].Play();
                    break;
                case 5:
                    rules[other].PauseNow();
                    break;
            }
        }
    }

    private static Curve RandomCurve(Random random)
    {
        var times = Enumerable
            .Range(0, 1 + random.Next(4))
            .Select(_ => KeyTimes[random.Next(KeyTimes.Length)])
            .Order()
            .ToArray();
        // Values run from -0.5 to 1.5: a draw of 0.9 gives 1.3.
        return Curve.Through([.. times.Select(time => new Vector2(time, (float)random.NextDouble() * 2 - 0.5f))]);
    }

    private static string Difference(List<string> ours, List<string> theirs)
    {
        int at = 0;
        while (at < ours.Count && at < theirs.Count && ours[at] == theirs[at])
            at++;
        // Starts 30 entries before the first difference: one at entry 100 prints 70 to 109, one at
        // entry 10 starts from 0.
        int from = Math.Max(0, at - 30);
        return $"ours:\n  {string.Join("\n  ", ours.Skip(from).Take(40))}\nrules:\n  {string.Join("\n  ", theirs.Skip(from).Take(40))}";
    }

    /// <summary>A curve tween that notes what it is handed and lends its hand to the test.</summary>
    public sealed class Probe : MysticalTween
    {
        public List<string> Notes = [];
        public string Label = "";
        public Action? OnValue;

        protected override void BeforePlay() => Notes.Add($"{Label} before play");

        protected override void OnFinish() => Notes.Add($"{Label} finish");

        protected override void Tweening(float animValue)
        {
            // Noted before the hand acts, so calls it sets off are logged after the value that
            // caused them. The R format round-trips, so even the smallest float difference shows.
            Notes.Add($"{Label} tweening {animValue:R} at {tweenTime:R}");
            OnValue?.Invoke();
        }
    }
}
