/*
 * Plays seeded start-ups in the client and holds them against a second, independent statement of
 * the rules. PlayOurs launches a client whose main script notes its own calls, steps it frame by
 * frame and returns an Observed. The frame in which the packages were ready is taken from that run
 * and handed to StartUpRulesReference.Play, so loading time itself is not judged. A further test
 * drives the Updater's two lists with failing subscribers and compares each frame with
 * FrameRelayReference.
 */
using Engine;
using Engine.Asset;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded starts of the game proper, with frames of any length, any time scale and a quit at any frame, played by the
/// client and by <see cref="StartUpRulesReference"/>, and compared step by step.
/// </summary>
public sealed class StartUpBesideItsRulesTests
{
    /// <summary>
    /// The scripts raise this text, the client is told to allow it, and the reported failure is
    /// searched for it, so all three places have to share it.
    /// </summary>
    private const string Failure = "boom";

    // No length at all, a sliver, the usual, a long hitch, and far more than any frame should be.
    private static readonly float[] Lengths = [0, 1e-6f, 1f / 30, 0.25f, 2, 1e5f];
    private static readonly float[] Scales = [0, 0.01f, 1, 2.5f, 100];

    /// <summary>
    /// Frames run from 0 to 9, so there are nine steps of the world. The start takes five frames
    /// from the ready frame on, so it can finish only if the packages are ready by frame 5.
    /// </summary>
    private const int LastFrame = 9;

    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 40)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheStartItsFramesAndItsQuitFollowTheRules(int seed)
    {
        // All draws come from this one generator in a fixed order. Adding or moving a draw gives
        // every seed a different plan.
        var random = new Random(seed);
        var fault = (StartFault)random.Next(Enum.GetValues<StartFault>().Length);
        // About a third of the seeds never quit. The others quit after a frame from 0 to 9, as the
        // upper bound of Next is exclusive.
        int? quitFrame = random.Next(3) == 0 ? null : random.Next(LastFrame + 1);
        // Entry n - 1 belongs to frame n. Frame 0 has no entry, because it is already over when
        // the recording begins.
        float[] lengths = [.. Enumerable.Range(0, LastFrame).Select(_ => Lengths[random.Next(Lengths.Length)])];
        float[] scales = [.. Enumerable.Range(0, LastFrame).Select(_ => Scales[random.Next(Scales.Length)])];

        // The client has to play first, since the reference needs its ReadyFrame. If the packages
        // were never ready this stays int.MaxValue, and the reference then takes no step after the
        // packages.
        Observed ours = PlayOurs(fault, quitFrame, lengths, scales);
        StartUpRulesReference.Run expected = StartUpRulesReference.Play(
            fault,
            ours.ReadyFrame,
            LastFrame,
            quitFrame,
            lengths,
            scales
        );

        string plan = $"seed {seed}: {fault}, quit after frame {quitFrame?.ToString() ?? "none"}";
        Assert.True(expected.Steps.SequenceEqual(ours.Steps), $"{plan}\n{Show(expected.Steps)}\n{Show(ours.Steps)}");
        // Compared as exact floats. The reference caps the length before it scales: a frame of 2
        // seconds at scale 2.5 hands over about 0.833 scaled and 2 unscaled.
        Assert.Equal(expected.Updates, ours.Updates);
        Assert.Equal(expected.Running, ours.Running);
        // Only a running game is taken down in order; what else the destruction of every object ends, it ends in any.
        if (expected.TornDownInOrder)
            Assert.True(ours.TornDownInOrder, plan);
        // A start that failed says so, and why; one that did not says nothing.
        if (expected.FailedStep is null)
            Assert.Null(ours.Failure);
        else
            Assert.Contains(Failure, ours.Failure);
        // The launch screen goes only with the "running" step, so a quit or a failure before that
        // step must leave it standing.
        Assert.Equal(expected.Steps.All(step => step.Step != StartUpRulesReference.Running), ours.LaunchScreenStayed);
    }

    // Subscribers of both lists fail in seeded frames, each with words of its own, since the log lets a repeated
    // error through only now and then.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EachListOfTheFrameOutlastsItsFailingSubscribers(int seed)
    {
        var random = new Random(seed);
        using var client = TestClient.StartBare().AllowError(Failure);
        int updates = random.Next(1, 5),
            lates = random.Next(1, 5);
        var ran = new List<string>();
        var failing = new HashSet<string>();
        for (int i = 0; i < updates; i++)
        {
            // A for loop has a single variable shared by all its lambdas, so the name has to be
            // built per turn. Reading i inside the lambda would give every subscriber the final
            // value.
            string name = "u" + i;
            Updater.Instance.AddUpdate(() => Run(name));
        }
        for (int i = 0; i < lates; i++)
        {
            string name = "l" + i;
            Updater.Instance.AddLateUpdate(() => Run(name));
        }

        for (int frame = 0; frame < 20; frame++)
        {
            // The set is filled before the step because Run reads it while the frame runs. With
            // three updates and two lates, a failing u1 gives u0 u1 l0 l1 and one error: u2 is
            // skipped, the late list is not.
            failing.Clear();
            foreach (string name in Enumerable.Range(0, updates).Select(i => "u" + i))
                if (random.Next(4) == 0)
                    failing.Add(name);
            foreach (string name in Enumerable.Range(0, lates).Select(i => "l" + i))
                if (random.Next(4) == 0)
                    failing.Add(name);
            (List<string> expected, int errors) = FrameRelayReference.Frame(updates, lates, failing.Contains);
            ran.Clear();
            // The client's errors pile up over all frames, so only the growth during this frame is
            // compared.
            int before = client.Errors.Length;

            World.Step(HeadlessWorld.FrameLength);

            Assert.Equal(expected, ran);
            Assert.Equal(errors, client.Errors.Length - before);
        }

        void Run(string name)
        {
            // Noted before the throw, because the reference counts a failing subscriber among
            // those that ran.
            ran.Add(name);
            if (failing.Contains(name))
                throw new InvalidOperationException($"{Failure} {name} {FrameTime.FrameCount}");
        }
    }

    private sealed class Observed
    {
        public List<(int Frame, string Step)> Steps { get; } = [];
        public List<(float Scaled, float Unscaled)> Updates { get; } = [];
        public int ReadyFrame { get; set; } = int.MaxValue;
        public bool Running { get; set; }
        public bool TornDownInOrder { get; set; }
        public string? Failure { get; set; }
        public bool LaunchScreenStayed { get; set; }
    }

    private static Observed PlayOurs(StartFault fault, int? quitFrame, float[] lengths, float[] scales)
    {
        // This text is placed after the default functions, and in Lua the later definition of a
        // global wins. The failing versions note their step before they raise the error, since a
        // failed step still counts as reached.
        string main = fault switch
        {
            StartFault.InitThrows => $"function Init() note('{StartUpRulesReference.Init}') error('{Failure}') end",
            StartFault.StartThrows => $"function Start() note('{StartUpRulesReference.Start}') error('{Failure}') end",
            StartFault.UpdateThrows => $"function Update(s, u) noteUpdate(s, u) error('{Failure}') end",
            StartFault.NoStart => "Start = nil",
            _ => "",
        };
        using var client = new TestClient(
            new TestContent().WithMain(
                $$"""
                function Init() note('{{StartUpRulesReference.Init}}') end
                function Start() note('{{StartUpRulesReference.Start}}') end
                function Update(s, u) noteUpdate(s, u) end
                function Destroy() note('{{StartUpRulesReference.Destroy}}') end
                {{main}}
                """
            )
        );
        client.AllowError(Failure).Launch();
        var ours = new Observed();
        // Holds a real frame number only once "StartGame()" has been logged. The callbacks below
        // subtract it, so their steps are stamped relative to that frame.
        int frame0 = -1;
        // What the test's own teardown ends is no part of the run.
        bool over = false;
        // Stays empty if "Destroy" is never called, and then the pattern after the shutdown does
        // not match and TornDownInOrder is false.
        bool[] aliveAtDestroy = [];
        Lanes.Scripting.LuaTable globals = LuaHostManager.Instance.GetLuaEnv()!.Global;
        globals.Set<Action<string>>(
            "note",
            step =>
            {
                if (over)
                    return;
                ours.Steps.Add((FrameTime.FrameCount - frame0, step));
                if (step == StartUpRulesReference.Destroy)
                    aliveAtDestroy =
                    [
                        SDKProxy.Existing,
                        AudioManager.Existing,
                        EffectManager.Existing,
                        AssetManager.Existing,
                    ];
            }
        );
        globals.Set<Action<double, double>>(
            "noteUpdate",
            (scaled, unscaled) =>
            {
                if (over)
                    return;
                ours.Steps.Add((FrameTime.FrameCount - frame0, StartUpRulesReference.Update));
                ours.Updates.Add(((float)scaled, (float)unscaled));
            }
        );

        client.StepUntil(() => client.Log.Any(line => line.Contains("StartGame()")));
        frame0 = FrameTime.FrameCount;
        ours.Steps.Add((0, StartUpRulesReference.Packages));
        bool audio = false,
            effects = false,
            running = false;
        for (int frame = 0; frame <= LastFrame; frame++)
        {
            if (frame > 0)
            {
                FrameTime.Scale = scales[frame - 1];
                // Straight into the engine's frame: nothing that the frame runs may throw out of it.
                World.Step(lengths[frame - 1]);
            }
            // Polled after the frame has run, so the routine can find the packages ready in the
            // next frame at the earliest. Ready after frame 0 therefore gives 1, the lowest value
            // the reference allows.
            if (AssetManager.Instance.IsInited() && ours.ReadyFrame == int.MaxValue)
                ours.ReadyFrame = frame + 1;
            Note(ref audio, AudioManager.Existing, StartUpRulesReference.Audio);
            Note(ref effects, EffectManager.Existing, StartUpRulesReference.Effects);
            Note(ref running, GameEngine.Instance.mIsRunning, StartUpRulesReference.Running);

            // Adds a step only when the flag turns from false to true. It runs after the frame, so
            // a script's update in the same frame is already listed before it, which is the order
            // the reference uses.
            void Note(ref bool seen, bool now, string step)
            {
                if (now && !seen)
                    ours.Steps.Add((frame, step));
                seen = now;
            }

            if (quitFrame != frame)
                continue;
            // The launch screen and the failure are read before the shutdown, which takes down the
            // objects they are read from.
            ours.LaunchScreenStayed = GameLauncher.Instance is not null;
            ours.Failure = GameEngine.Instance.StartupFailure;
            // As the host quits: the loop ends, and the world is told and then taken down.
            World.Shutdown();
            ours.TornDownInOrder = aliveAtDestroy is [false, false, false, true];
            ours.Running = GameEngine.Existing?.mIsRunning ?? false;
            return ours;
        }
        ours.LaunchScreenStayed = GameLauncher.Instance is not null;
        ours.Failure = GameEngine.Instance.StartupFailure;
        ours.Running = GameEngine.Instance.mIsRunning;
        // Disposing the client comes after this return and may still call "Destroy". The quit path
        // leaves the flag unset, because there the "Destroy" called by the shutdown is a step to
        // record.
        over = true;
        return ours;
    }

    private static string Show(List<(int Frame, string Step)> steps) =>
        string.Join(' ', steps.Select(step => $"{step.Frame}:{step.Step}"));
}
