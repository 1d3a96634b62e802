/*
 * Compares three effect components with independent rules: Shake with CurveShakeRules, UIShake
 * with JitterRules, and UIEffectController with expectations kept in the test itself. A seeded run
 * resets the world, applies each random event to the real object and to the rules, steps a frame
 * and compares. Shorter tests set up single cases by hand. The runs within a test share one world
 * and one Lua environment; what scripts print lands in told, whose length counts the calls made
 * when a jitter ends.
 */
using System.Numerics;
using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded curve shakes and jitters beside their rules written out on their own: strengths and speeds of none, below
/// none and huge, time running at none to a hundred times, frames of no length to seconds, objects moved by others,
/// shakes switched off and on, taken off and destroyed midway, and jitters started during others. After every frame the
/// object's place must agree, nothing may throw, and nothing is left displaced once a shake is over.
/// </summary>
public sealed class StrangerShakeTests : IDisposable
{
    private static readonly float[] Frames = [1f / 30, 1f / 30, 1f / 60, 0, 0.001f, 0.25f, 2, 5];
    /// <summary>
    /// The ordinary scale 1 fills three of the seven places and so comes up most often; 0 stops
    /// scaled time altogether.
    /// </summary>
    private static readonly float[] Scales = [1, 1, 1, 0, 0.5f, 3, 100];

    private readonly HeadlessWorld world = new();
    private readonly LuaEnv lua = new();
    private readonly List<string> told = [];

    public StrangerShakeTests() => lua.Print = told.Add;

    public void Dispose()
    {
        // The scale is static and outlives the test, and a run may have left it at 0 or 100.
        FrameTime.Scale = 1;
        world.Dispose();
        lua.Dispose();
    }

    private static T Pick<T>(Random random, T[] from) => from[random.Next(from.Length)];

    /// <summary>Tells the rules of each fixed step that the engine runs, as the shake sees it.</summary>
    private sealed class FixedSteps : Component
    {
        /// <summary>
        /// Null until PlayCurve sets it, hence the conditional call. The rules need every fixed
        /// step, as a long frame may hold several and a short one none.
        /// </summary>
        public Action? Step;

        protected override void OnFixedStep() => Step?.Invoke();
    }

    [Fact]
    public void ACurveShakeFollowsItsCurveOnTopOfOtherMovementAsItsRulesSay()
    {
        for (int seed = 0; seed < 300; seed++)
            PlayCurve(seed);
    }

    private void PlayCurve(int seed)
    {
        World.Reset();
        var random = new Random(seed);
        FrameTime.Scale = Pick(random, Scales);
        FrameTime.FixedDelta = Pick(random, [0.02f, 0.02f, 0.005f, 0.1f]);
        // Some time may pass before the shake is made: a shake made after its start time runs at once.
        for (int i = random.Next(4) * 20; i > 0; i--)
            World.Step(1f / 30);

        var rules = new CurveShakeRules();
        var probe = new SceneObject("Probe").AddComponent<FixedSteps>();
        var holder = new SceneObject("Shaken");
        var shake = holder.AddComponent<Shake>();
        // The component was woken and enabled by AddComponent, before its fields get their values,
        // so the rules are told in that order and at the same moment.
        rules.Wake(FrameTime.PreciseNow);
        rules.Enabled(FrameTime.PreciseNow, true);
        // Chained assignments give one draw to both sides. A start of 1e9 seconds is not reached:
        // 150 frames of 5 seconds at scale 100 make 75,000.
        shake.startTime = rules.StartTime = Pick(random, [1f, 1, 0, -1, 0.5f, 1e9f]);
        shake.Speed = rules.Speed = Pick(random, [1f, 1, 2, 0.25f, 0, -1, 1e6f]);
        shake.directionStrength = rules.Direction = Pick(
            random,
            [Vector3.UnitY, new(1, 2, 3), Vector3.Zero, new(-5, 0, 0), new(1e20f, 0, 0)]
        );
        shake.enableReset = rules.EnableReset = random.Next(3) != 0;
        bool on = true,
            active = true,
            gone = false;
        // A component that is off, hidden or gone gets no fixed steps, so the rules must skip them
        // too.
        probe.Step = () =>
        {
            if (on && active && !gone)
                rules.FixedStep(FrameTime.PreciseNow, FrameTime.FixedDelta);
        };

        var history = new List<string>();
        for (int frame = 0; frame < 150; frame++)
        {
            // Per frame, 4 rolls in 40 move the object, one switches the shake, one hides or shows
            // the object, and one, in a quarter of cases, takes the shake off, about once in 160
            // frames. A frame follows whatever was rolled.
            int roll = random.Next(40);
            if (roll < 4)
            {
                var by = new Vector3(random.Next(-50, 51), random.Next(-50, 51), random.Next(-5, 6));
                // Added to the present place, which may contain the shake's offset, so the rules
                // get the change and not a place.
                holder.Transform.Position += by;
                rules.Move(by);
                history.Add($"moved {by}");
            }
            else if (roll == 4 && !gone)
            {
                on = !on;
                shake.Enabled = on;
                // Switching on under a hidden object starts nothing; the rules hear of it when
                // both switches are on, here or below when the object is shown.
                if (on && active)
                    rules.Enabled(FrameTime.PreciseNow, true);
                history.Add(on ? "on" : "off");
            }
            else if (roll == 5 && !gone)
            {
                active = !active;
                holder.SetActive(active);
                if (on && active)
                    rules.Enabled(FrameTime.PreciseNow, true);
                history.Add(active ? "shown" : "hidden");
            }
            else if (roll == 6 && !gone && random.Next(4) == 0)
            {
                // Only the component goes. The object stays and is still moved and compared, so an
                // offset left behind would show in the later frames.
                gone = true;
                shake.DestroyNow();
                rules.TakenOff();
                history.Add("taken off");
            }
            float length = Pick(random, Frames);
            World.Step(length);
            history.Add($"{length}s");
            Vector3 expected = rules.World,
                seen = holder.Transform.Position;
            // Floats hold about seven digits, so the allowance grows with the distance: 1e-4 up to
            // a length of 1, 0.01 at 100. Where the rules themselves reach no number, the frame is
            // not compared.
            float tolerance = 1e-4f * MathF.Max(1, expected.Length());
            Assert.True(
                Vector3.Distance(expected, seen) <= tolerance || float.IsNaN(expected.X + expected.Y + expected.Z),
                $"seed {seed} (start {rules.StartTime}, speed {rules.Speed}, direction {rules.Direction}, reset "
                    + $"{rules.EnableReset}, scale {FrameTime.Scale}, fixed {FrameTime.FixedDelta}), frame {frame} after "
                    + $"{string.Join("; ", history.TakeLast(10))}: rules {expected}, ours {seen} (timer {rules.Timer}, "
                    + $"now {FrameTime.PreciseNow})"
            );
        }
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACurveShakeTakenOffMidwayLeavesItsObjectWhereOthersPutIt(bool hiddenFirst)
    {
        var holder = new SceneObject("Shaken");
        var shake = holder.AddComponent<Shake>();
        shake.startTime = 0;
        World.Step(0.13f);
        World.Step(0.02f);
        // The shake must really have moved the object, or the test would pass without anything to
        // take off.
        Assert.True(holder.Transform.Position.Y > 0.3f, $"not shaken: {holder.Transform.Position}");
        holder.Transform.Position += new Vector3(5, 0, 0);
        if (hiddenFirst)
            holder.SetActive(false);
        shake.DestroyNow();
        World.Step(1f / 30);
        Assert.Equal(new Vector3(5, 0, 0), holder.Transform.Position);
    }

    // A parent scaled to nothing, as a panel that shrinks away, maps no world place back into its space: the shake's
    // offset cannot be taken off there, and the place that others gave the object is kept, as it was before.
    [Theory]
    [InlineData(2f)]
    [InlineData(0f)]
    public void ACurveShakeTakenOffUnderAScaledParentTakesOffOnlyItsOwnOffset(float scale)
    {
        var parent = new SceneObject("Parent").Transform;
        (parent.Position, parent.LocalScale) = (new(10, 20, 30), new(2, 2, 2));
        var shaken = new SceneObject("Shaken");
        shaken.Transform.SetParent(parent, false);
        var shake = shaken.AddComponent<Shake>();
        shake.startTime = 0;
        World.Step(0.13f);
        World.Step(0.02f);
        // The parent's scale of 2 halves a world offset in local units, hence 0.15 where the
        // unscaled test asks for 0.3.
        Assert.True(shaken.Transform.LocalPosition.Y > 0.15f, $"not shaken: {shaken.Transform.LocalPosition}");
        shaken.Transform.LocalPosition += new Vector3(5, 0, 0);
        Vector3 before = shaken.Transform.LocalPosition;
        shaken.SetActive(false);
        parent.LocalScale = new(scale, scale, scale);

        shake.DestroyNow();

        // At scale 0 the offset and the 5 units both stay; at 2 the offset comes off and the 5
        // remain.
        Vector3 expected = scale == 0 ? before : new(5, 0, 0);
        Assert.True(
            Vector3.Distance(expected, shaken.Transform.LocalPosition) < 1e-5f,
            $"left at {shaken.Transform.LocalPosition}, where {expected} was due"
        );
    }

    [Fact]
    public void TheKeyFramesArePlacesInTheParentsSpaceAndLeaveTheObjectAtTheLast()
    {
        var parent = new SceneObject("Parent").Transform;
        (parent.Position, parent.LocalScale) = (new(10, 20, 30), new(2, 2, 2));
        var shaken = new SceneObject("Shaken");
        shaken.Transform.SetParent(parent, false);
        var shake = shaken.AddComponent<Shake>();
        (shake.Speed, shake.directionStrength) = (0.5f, new(2, 4, 0));
        var rules = new CurveShakeRules { Speed = 0.5f };

        // The times are the curve's own, not divided by the speed; the speed acts on where the
        // curve is read.
        Assert.Equal(CurveShakeRules.DefaultKeys.Select(key => key.Time), shake.GetTimes()!);
        Vector3[] expected =
        [
            .. CurveShakeRules.DefaultKeys.Select(key =>
            {
                float v = rules.Evaluate(key.Time * 0.5f);
                // The world place is direction times curve value, then brought into the parent's
                // space: for v = 1, (2, 4, 0) less (10, 20, 30) is (-8, -16, -30), halved to (-4,
                // -8, -15).
                return (new Vector3(2 * v, 4 * v, 0) - parent.Position) / 2;
            }),
        ];
        Vector3[] frames = shake.GetKeyFrmes()!;
        Assert.Equal(expected.Length, frames.Length);
        for (int i = 0; i < frames.Length; i++)
            Assert.True(
                Vector3.Distance(expected[i], frames[i]) < 1e-4f,
                $"key {i}: {expected[i]} against {frames[i]}"
            );
        // Reading the frames moves the object, as this shows: it stands at the last key.
        Assert.True(Vector3.Distance(expected[^1], shaken.Transform.LocalPosition) < 1e-4f);

        shake.curve = new Curve();
        Assert.Null(shake.GetTimes());
        Assert.Null(shake.GetKeyFrmes());
    }

    [Fact]
    public void AJitterStaysAboutItsOriginAndEndsThereTellingTheScriptAsItsRulesSay()
    {
        for (int seed = 0; seed < 300; seed++)
            PlayJitter(seed);
    }

    private void PlayJitter(int seed)
    {
        World.Reset();
        // The list is shared by all seeds, while the rules' count starts anew with each.
        told.Clear();
        var random = new Random(seed);
        FrameTime.Scale = Pick(random, Scales);
        var canvas = new SceneObject("Canvas").AddComponent<RectTransform>();
        canvas.SceneObject.AddComponent<Canvas>();
        canvas.SizeDelta = new(1334, 750);
        RectTransform element = RectTransform.Create("Element", canvas);
        (element.AnchoredPosition, element.SizeDelta) = (
            new(random.Next(-300, 300), random.Next(-300, 300)),
            new(80, 40)
        );
        World.Step(1f / 30);

        var rules = new JitterRules { Place = Place(element) };
        var shake = element.SceneObject.AddComponent<UIShake>();
        // Printing one line per call makes the length of told the number of calls.
        var function = (LuaFunction)lua.DoString("return function() print('done') end")[0]!;
        bool shown = true,
            gone = false,
            removed = false;
        var history = new List<string>();
        var faults = new List<string>();
        for (int frame = 0; frame < 160 && !gone; frame++)
        {
            int roll = random.Next(30);
            if (roll < 4 && shown && !removed)
            {
                // As the scripts do it: the function and the three numbers, then the call.
                float time = Pick(random, [2f, 1, 0.3f, 0, -1, float.NaN, 1e-4f, 30]);
                float amount = Pick(random, [3f, 30, 0, -10, 1e30f, float.NaN]);
                float speed = Pick(random, [2f, 10, 0, -3, 1e6f]);
                bool tells = random.Next(5) != 0;
                CommonFunction.AddUIShake(element.SceneObject, time, amount, speed, tells ? function : null);
                (rules.Time, rules.Amount, rules.Speed, rules.Tells) = (time, amount, speed, tells);
                shake.CallShake();
                // Place is read after CallShake, so the rules judge where the call itself left the
                // element; what they object to goes into faults.
                rules.Call(FrameTime.Delta, Place(element), faults);
                history.Add($"shake {time}s of {amount} at {speed}{(tells ? "" : " untold")}");
            }
            else if (roll < 6)
            {
                var by = new Vector2(random.Next(-40, 41), random.Next(-40, 41));
                element.AnchoredPosition += by;
                rules.Place += new Vector3(by, 0);
                history.Add($"moved {by}");
            }
            else if (roll == 6 && !removed)
            {
                shown = !shown;
                element.SceneObject.SetActive(shown);
                // Hiding ends a jitter, so the rules are told at once; showing the element again
                // is expected to start none.
                if (!shown)
                    rules.Stopped(Place(element), faults);
                history.Add(shown ? "shown" : "hidden");
            }
            else if (roll == 7 && !removed && random.Next(3) == 0)
            {
                removed = true;
                shake.DestroyNow();
                rules.Stopped(Place(element), faults);
                history.Add("taken off");
            }
            else if (roll == 8 && random.Next(6) == 0)
            {
                // Destroying the element is not reported to the rules, so a script call made
                // because of it would show up as one too many in the check below. The element is
                // not read again.
                gone = true;
                element.SceneObject.DestroyNow();
                history.Add("destroyed");
            }
            if (!gone)
            {
                float length = Pick(random, Frames);
                World.Step(length);
                // Delta is read after the step and so belongs to the frame just run. A hidden or
                // removed shake gets no frames.
                if (shown && !removed)
                    rules.Frame(FrameTime.Delta, Place(element), faults);
                history.Add($"{length}s");
            }
            Assert.True(
                faults.Count == 0 && Told() == rules.Told,
                $"seed {seed}, frame {frame} after {string.Join("; ", history.TakeLast(10))}: {string.Join("; ", faults)}"
                    + $" told {Told()} times, the rules {rules.Told}"
            );
        }
        Assert.Empty(world.Errors);

        int Told() => told.Count;
    }

    /// <summary>Where the element is beside its anchors, with its depth.</summary>
    private static Vector3 Place(RectTransform element) => new(element.AnchoredPosition, element.LocalPosition.Z);

    /// <summary>
    /// Seeded effect controllers beside their rules: the renderers that are shown below the element when it wakes take
    /// the queue of its image's material whenever that queue is another than the one last given, within the frame; the
    /// hidden ones and those added later keep their own; the image is made clear. Renderers destroyed on the way and
    /// queues of none or below none change nothing of that, and nothing throws.
    /// </summary>
    [Fact]
    public void EffectsTakeTheirImagesQueueAsTheirRulesSay()
    {
        for (int seed = 0; seed < 200; seed++)
        {
            World.Reset();
            var random = new Random(seed);
            var canvas = new SceneObject("Canvas").AddComponent<RectTransform>();
            canvas.SceneObject.AddComponent<Canvas>();
            RectTransform holder = RectTransform.Create("Holder", canvas);
            var image = holder.SceneObject.AddComponent<Image>();
            int[] queues = [3000, 3000, 0, -5, 2450, int.MaxValue, Material.Default.Queue];
            if (random.Next(3) == 0)
                image.Material = new Material(Material.Default.Shader) { Queue = Pick(random, queues) };
            var renderers = new List<(Renderer Renderer, bool Collected)>();
            for (int i = random.Next(5); i > 0; i--)
            {
                // A spark hangs below the one made before it or directly below the holder, so
                // chains several deep arise.
                Transform parent =
                    renderers.Count > 0 && random.Next(2) == 0 ? renderers[^1].Renderer.Transform : holder;
                var child = new SceneObject($"Spark{i}");
                child.Transform.SetParent(parent, false);
                bool shown = random.Next(4) != 0;
                child.SetActive(shown);
                // Mirrors what the controller collects when it wakes: a spark that is itself shown
                // still does not count below a hidden one.
                renderers.Add((child.AddComponent<SpriteRenderer>(), shown && parent.SceneObject.ActiveInHierarchy));
            }
            // The queue expected of each renderer, starting with its own before the controller
            // exists.
            var own = renderers.ToDictionary(r => r.Renderer, r => r.Renderer.OwnMaterial.Queue);
            holder.SceneObject.AddComponent<UIEffectController>();
            // Starts as 0, so an image queue of 0 at waking counts as no change and the sparks
            // keep theirs; after 3000 was given, 0 is a change and is handed on.
            int given = 0;
            // The controller works as soon as it is added, so the first check comes before any
            // frame.
            Apply();
            Check("woken");
            for (int frame = 0; frame < 40; frame++)
            {
                int roll = random.Next(10);
                // A new material may carry the same queue as the old one, which must hand on
                // nothing. The queue is set in place only on a material of this run, since the
                // default is shared and a change would carry into later seeds.
                if (roll < 3)
                    image.Material = new Material(Material.Default.Shader) { Queue = Pick(random, queues) };
                else if (roll < 5 && image.Material != Material.Default)
                    image.Material.Queue = Pick(random, queues);
                else if (roll == 5 && renderers.Count > 0)
                {
                    // With the effects below it.
                    renderers[random.Next(renderers.Count)].Renderer.SceneObject.DestroyNow();
                    // Sparks below the destroyed one went with it, so the list is cleared by state
                    // and not by the one picked. Their entries in own remain but are no longer
                    // looked up.
                    renderers.RemoveAll(r => r.Renderer.IsDestroyed);
                }
                else if (roll == 6)
                {
                    var late = new SceneObject("Late");
                    late.Transform.SetParent(holder, false);
                    Renderer added = late.AddComponent<SpriteRenderer>();
                    renderers.Add((added, false));
                    own[added] = added.OwnMaterial.Queue;
                }
                else if (roll == 7 && renderers.Count > 0)
                {
                    // Someone else sets an effect's own queue: it stays until the image's queue changes.
                    var (renderer, _) = renderers[random.Next(renderers.Count)];
                    renderer.OwnMaterial.Queue = own[renderer] = 1234;
                }
                World.Step(1f / 30);
                // Apply comes after the step: the image's queue was changed before it and must
                // arrive within that frame.
                Apply();
                Check($"frame {frame}");
            }
            Assert.Empty(world.Errors);

            void Apply()
            {
                int queue = image.Material.Queue;
                if (queue == given)
                    return;
                given = queue;
                foreach (var (renderer, collected) in renderers)
                    if (collected)
                        own[renderer] = queue;
            }

            void Check(string when)
            {
                Assert.Equal(Color.Clear, image.Color);
                foreach (var (renderer, collected) in renderers)
                    Assert.True(
                        renderer.OwnMaterial.Queue == own[renderer],
                        $"seed {seed}, {when}: {renderer.SceneObject.Name} ({(collected ? "collected" : "not collected")}) "
                            + $"has queue {renderer.OwnMaterial.Queue}, the rules {own[renderer]}"
                    );
            }
        }
    }

    [Fact]
    public void AnEffectControllerWithoutAnImageSaysSoAndLeavesItsEffectsAlone()
    {
        var holder = new SceneObject("Holder");
        holder.AddComponent<RectTransform>();
        var spark = new SceneObject("Spark");
        spark.Transform.SetParent(holder.Transform, false);
        Renderer renderer = spark.AddComponent<SpriteRenderer>();
        int queue = renderer.OwnMaterial.Queue;
        holder.AddComponent<UIEffectController>();
        World.Step(1f / 30);
        Assert.Equal(queue, renderer.OwnMaterial.Queue);
        // The whole list is compared, so exactly one message is expected, and a repeat from the
        // frame just run would fail.
        Assert.Equal(["Holder has an effect controller but no image to take the queue from."], world.Errors);
    }
}
