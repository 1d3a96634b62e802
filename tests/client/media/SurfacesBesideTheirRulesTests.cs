/*
 * Builds a component and a plain model of its rules from the same settings, drawn at random from
 * small tables, moves both through the same frames and fails at the first difference. The strip
 * and grid tests hand their player and model to Drive, which mixes plays, stops and frames; the
 * light and scroll test has its own loop of 40 frames. In both loops the world steps first,
 * because the models read FrameTime afterwards. Results are compared as text, so NaN matches NaN,
 * which a comparison of floats would refuse.
 */
using System.Numerics;
using Lanes.Runtime;
using static Lanes.Client.Tests.SheetPlayers;

namespace Lanes.Client.Tests;

/// <summary>The sheet players, the flowing light and the scrolling textures over seeded settings and frames.</summary>
public sealed class SurfacesBesideTheirRulesTests : IDisposable
{
    /// <summary>
    /// A frame of 0 s must change nothing by itself, and one of 3 s spans many pictures: over 0.05
    /// s a picture it adds 60 to the strip's progress, yet each routine changes one picture a step.
    /// </summary>
    private static readonly float[] Frames = [1f / 30, 1f / 30, 1f / 60, 0, 1e-4f, 0.25f, 3];
    /// <summary>
    /// Serves as the strip's time per picture and as the light's loop time. Zero stands still; with
    /// a negative or NaN time the strip's progress never reaches one, so its picture stays.
    /// </summary>
    private static readonly float[] Seconds = [1f / 30, 0.05f, 0.5f, 3, 0, -0.5f, 1e30f, 1e-30f, float.NaN];
    private static readonly int[] Counts = [1, 2, 4, 0, -2, 1000];
    /// <summary>
    /// With -1 the strip starts below its first picture, and the grid passes its last at the first
    /// count.
    /// </summary>
    private static readonly int[] Lasts = [0, 1, 2, 3, 7, -1];
    /// <summary>
    /// The model raises speeds below 0.1 to 0.1, so 0 and -5 both wait 10 s a frame, while
    /// int.MaxValue gives an interval of 0 ticks, where any time passed is enough.
    /// </summary>
    private static readonly int[] Speeds = [30, 1, 60, 0, -5, 1000, int.MaxValue];
    private static readonly float[] Values = [0, 1, 0.5f, -1, 1e-6f, 1e30f, float.NaN];

    /// <summary>
    /// xUnit makes a new instance for each test, so the errors gathered here belong to one test.
    /// </summary>
    private readonly HeadlessWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Strips_play_down_their_frames_as_their_rules_say_over_seeded_settings_and_frames()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            // The seed fixes the whole run, settings and turns alike, so a failure can be replayed
            // from its message. Adding or moving a draw changes what each seed tests.
            var random = new Random(seed);
            int rows = Pick(random, Counts);
            int last = Pick(random, Lasts);
            float seconds = Pick(random, Seconds);
            bool loop = random.Next(2) == 0;
            var model = new StripRules(rows, last, seconds, loop);
            var (strip, material) = Sheet<VerticalUVAnimation>(player =>
                (player.mSizeY, player.mMaxFrame, player.mSpeed, player.mLoop, player.mAutoPlay) = (
                    rows,
                    last,
                    seconds,
                    loop,
                    false
                )
            );
            // A play without a stop in between adds a second routine, and both move the same
            // progress: with 0.25 s frames and 0.5 s a picture, one step then adds 1 instead of
            // 0.5. The lambdas read FrameTime when called, not here.
            Drive(
                random,
                $"seed {seed}: {rows} rows, last {last}, {seconds} s, loop {loop}",
                strip,
                play: () => model.Play(FrameTime.Delta),
                stop: model.Stop,
                step: () => model.Step(FrameTime.Delta),
                seen: () =>
                    $"{strip.mState} {strip.mCurrentFrameNum} {Scale(material)} {Offset(material)} "
                    + $"{material.GetVector("_NextOffset").W} {material.GetFloat("_FramePos")}",
                wanted: () =>
                    $"{model.State} {model.Frame} {model.Scale} {model.Offset} {model.NextOffset} {model.FramePos}"
            );
        }
    }

    [Fact]
    public void Grids_count_their_frames_on_the_clock_as_their_rules_say_over_seeded_settings_and_frames()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            var random = new Random(seed);
            int columns = Pick(random, Counts);
            int rows = Pick(random, Counts);
            int first = Pick(random, Lasts);
            int last = Pick(random, Lasts);
            int speed = Pick(random, Speeds);
            bool loop = random.Next(2) == 0;
            // Play leaves the model's frame where it stood, 0 at first, so the first frame matters
            // only on wrapping. With first 7 and last 2 a looping grid counts 0, 1, 2, 7 and then
            // stays at 7.
            var model = new GridRules(columns, rows, first, last, speed, loop);
            var (grid, material) = Sheet<SequenceFrameAnimation>(player =>
                (player.mSizeX, player.mSizeY, player.mMinFrame, player.mMaxFrame, player.mSpeed, player.mLoop) = (
                    columns,
                    rows,
                    first,
                    last,
                    speed,
                    loop
                )
            );
            // The grid takes the time itself, not a delta. A second routine finds the clock
            // already taken by the first in that step, so repeated plays do not speed it up as
            // they do the strip.
            Drive(
                random,
                $"seed {seed}: {columns} x {rows}, {first} to {last} at {speed}, loop {loop}",
                grid,
                play: () => model.Play(FrameTime.PreciseUnscaledNow),
                stop: model.Stop,
                step: () => model.Step(FrameTime.PreciseUnscaledNow),
                seen: () => $"{grid.mState} {grid.mCurrentFrameNum} {Scale(material)} {Offset(material)}",
                wanted: () => $"{model.State} {model.Frame} {model.Scale} {model.Offset}"
            );
        }
    }

    [Fact]
    public void Flowing_lights_and_scrolled_textures_move_as_their_rules_say_over_seeded_settings_and_frames()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            var random = new Random(seed);
            var lit = new Material(Material.Default);
            var flow = new SceneObject("Flow").AddComponent<liuguang>();
            flow.mat = lit;
            (flow.loopSecond, flow.minValuex, flow.maxValuex, flow.minValuey, flow.maxValuey) = (
                Pick(random, Seconds),
                Pick(random, Values),
                Pick(random, Values),
                Pick(random, Values),
                Pick(random, Values)
            );
            // The bounds are drawn apart, so the minimum may lie above the maximum, and either may
            // be NaN.
            Vector2 min = new(flow.minValuex, flow.minValuey);
            Vector2 max = new(flow.maxValuex, flow.maxValuey);

            var holder = new SceneObject("Scrolled");
            var renderer = holder.AddComponent<MeshRenderer>();
            renderer.Material = new Material(Material.Default);
            var scroll = holder.AddComponent<UVAnimation>();
            // Between none and four records are taken from the front. From three on, _MainTex
            // comes twice and its speeds must add up; the other names must not move it.
            string[] properties = ["_MainTex", "_NoSuchTexture", "_MainTex", ""];
            scroll.Animations =
            [
                .. properties
                    .Take(random.Next(properties.Length + 1))
                    .Select(name => new UV
                    {
                        propertyName = name,
                        speed = new(Pick(random, Values), Pick(random, Values)),
                    }),
            ];

            Vector2 light = lit.GetTextureOffset(Shader.MainTexture);
            Vector2 scrolled = Vector2.Zero;
            // Makes the first step about 1e10 s long. With a loop of 3 s from 0 to 1 the offset
            // leaps to some 3e9, passes the maximum and returns to 0.
            double last = -1e10;
            for (int step = 0; step < 40; step++)
            {
                World.Step(Pick(random, Frames));
                if (flow.loopSecond != 0)
                {
                    light = FlowRules.Step(
                        light,
                        (float)(FrameTime.PreciseUnscaledNow - last),
                        flow.loopSecond,
                        min,
                        max
                    );
                    last = FrameTime.PreciseUnscaledNow;
                }
                // Added in the order of the records and never wrapped: the texts must agree to the
                // last digit, and float sums depend on their order.
                foreach (UV record in scroll.Animations.Where(record => record.propertyName == "_MainTex"))
                    scrolled += FrameTime.Delta * record.speed;

                Assert.True(
                    $"{lit.GetTextureOffset(Shader.MainTexture)} {renderer.OwnMaterial.GetTextureOffset("_MainTex")}"
                        == $"{light} {scrolled}",
                    $"seed {seed}, step {step}: light {lit.GetTextureOffset(Shader.MainTexture)}, not {light}, "
                        + $"scrolled {renderer.OwnMaterial.GetTextureOffset("_MainTex")}, not {scrolled}"
                );
            }
            // Otherwise this seed's objects would still be stepped along with the next seed's.
            flow.SceneObject.DestroyNow();
            holder.DestroyNow();
            // A loop time of 0 is among the settings and may be reported; any other error fails
            // the seed.
            world.Errors.RemoveAll(error => error.Contains("loop of 0 s"));
            Assert.Empty(world.Errors);
        }
    }

    /// <summary>
    /// Plays, stops and steps a player and its rules alike, 80 times at random, and compares what each shows after
    /// every turn; the rules are told after the player, so that they read the clock of the same turn.
    /// </summary>
    private void Drive(
        Random random,
        string settings,
        SheetPlayer player,
        Action play,
        Action stop,
        Action step,
        Func<string> seen,
        Func<string> wanted
    )
    {
        var history = new List<string>();
        for (int turn = 0; turn < 80; turn++)
        {
            // Of 20 rolls two play, one stops and 17 step a frame, so 80 turns bring about 8
            // plays, 4 stops and 68 frames.
            int roll = random.Next(20);
            if (roll < 2)
            {
                history.Add("play");
                player.Play();
                play();
            }
            else if (roll == 2)
            {
                history.Add("stop");
                player.Stop();
                stop();
            }
            else
            {
                float frame = Pick(random, Frames);
                // The history holds the turns so far, so that a failure shows the path that led to
                // it.
                history.Add($"{frame}");
                World.Step(frame);
                step();
            }
            (string shown, string ruled) = (seen(), wanted());
            Assert.True(shown == ruled, $"{settings}, after {string.Join(" ", history)}:\n{shown}\nnot\n{ruled}");
        }
        player.SceneObject.DestroyNow();
        // Settings that a player refuses are drawn on purpose, so only this complaint is forgiven.
        world.Errors.RemoveAll(error => error.Contains("cannot play"));
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// Takes exactly one draw, with equal chances for each entry; a value listed twice, such as
    /// 1/30 s, comes up twice as often.
    /// </summary>
    private static T Pick<T>(Random random, T[] values) => values[random.Next(values.Length)];
}
