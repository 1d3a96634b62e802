/*
 * Drives a real DestroyForTime and an EffectLifetimeRules model through the same random operations
 * and demands that they agree after each one. Every seed builds a parent, an effect with four
 * parts and perhaps a shared callback, then performs up to 60 operations, giving the model the
 * same clock readings as the engine. Callbacks on the real side write to a list that is compared
 * with the model's own, along with the destroyed and active states. The shared callback is static,
 * so each seed sets or clears it before the component is added.
 */
using Game.Component;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>Effects' lifetimes over seeded frames and calls, beside their rules written out on their own.</summary>
public sealed class StrangerEffectLifetimeTests : IDisposable
{
    /// <summary>
    /// One frame length is picked per seed and kept for all its steps, so a seed that draws 0 never
    /// advances its clock by a frame.
    /// </summary>
    private static readonly float[] Frames = [1f / 30, 1f / 30, 1f / 15, 0, 1e-4f, 0.5f, 3];
    private static readonly float[] Lifetimes = [0, 1e-4f, 0.1f, 0.5f, 2, 1e30f, -1];
    private static readonly float[] Multipliers = [1, 1, 1.5f, 0, 1e30f];
    private static readonly string[] Behaviours = ["hide", "keep", "destroy", "parent"];

    private readonly HeadlessWorld world = new();

    public void Dispose()
    {
        // The callback is static and would outlive this test, still holding its closures, so it is
        // cleared before the world goes.
        DestroyForTime.SetCallBack(null, false);
        Assert.Empty(world.Errors);
        world.Dispose();
    }

    [Fact]
    public void Effects_end_hand_over_and_show_their_detail_as_their_rules_say_over_seeded_frames()
    {
        for (int seed = 0; seed < 200; seed++)
        {
            var random = new Random(seed);
            List<string> told = [];
            var model = new EffectLifetimeRules("effect");
            var parent = new SceneObject("Parent");
            var obj = new SceneObject("effect");
            obj.Transform.SetParent(parent.Transform);
            SceneObject[] parts = [.. Enumerable.Range(0, 4).Select(i => new SceneObject($"part{i}"))];
            foreach (SceneObject part in parts)
                part.Transform.SetParent(obj.Transform);

            // Next(3) gives 0, 1 or 2, so two seeds in three have a shared callback.
            string? pool = random.Next(3) > 0 ? "pool" : null;
            EffectLifetimeRules.StaticCallback = pool;
            if (pool is not null)
            {
                model.Behaviour[pool] = Behaviours[random.Next(Behaviours.Length)];
                DestroyForTime.SetCallBack(Callback(pool, model.Behaviour[pool]), false);
            }
            else
                DestroyForTime.SetCallBack(null, false);

            var effect = obj.AddComponent<DestroyForTime>();
            // The model wakes right after the component is added, with no frame between, so both
            // start from the same clock.
            model.Wake(FrameTime.PreciseNow, 1 / FrameTime.SmoothDelta);
            effect.EffectBase = [parts[0]];
            effect.EffectLevel1 = [parts[1]];
            effect.EffectLevel2 = [parts[2]];
            // The null entry puts an empty slot beside a real part, which the effect has to pass
            // over.
            effect.EffectLevel3 = [parts[3], null];
            model.Time = effect.time = Lifetimes[random.Next(Lifetimes.Length)];
            model.Multiplier = effect.timeMultiplier = Multipliers[random.Next(Multipliers.Length)];
            float frame = Frames[random.Next(Frames.Length)];
            int screens = 0;

            var history = new List<string>();
            // The model decides when a seed ends, since no operation may follow on an effect that
            // is gone.
            for (int step = 0; step < 60 && !model.Destroyed; step++)
            {
                string op;
                int roll = random.Next(20);
                // Twelve rolls in twenty are frames. Once the model is doomed only frames follow,
                // so that the pending destruction takes place before anything else touches the
                // effect.
                if (roll < 12 || model.Doomed)
                {
                    op = $"frame {frame}";
                    World.Step(frame);
                    model.Frame(FrameTime.PreciseNow, App.TargetFrameRate);
                }
                else if (roll < 14)
                {
                    // The counter keeps names unique, as each is a key to its behaviour and
                    // identifies the callback in the told list.
                    string name = $"screen{screens++}";
                    op = $"add {name}";
                    model.Behaviour[name] = Behaviours[random.Next(Behaviours.Length)];
                    model.Callbacks.Add(name);
                    effect.SetDestroyCallBack(Callback(name, model.Behaviour[name]));
                }
                else if (roll == 14)
                {
                    op = "reuse";
                    obj.SetActive(true);
                    // Activating an object that is already active enables nothing, so the model is
                    // enabled only when it was off, and before both sides are reset.
                    if (!model.Active)
                        model.Enable(FrameTime.PreciseNow);
                    effect.Reset();
                    model.Reset(FrameTime.PreciseNow, 1 / FrameTime.SmoothDelta);
                    string shown = string.Concat(parts.Select(part => part.ActiveSelf ? '1' : '0'));
                    // Part 0 is the base and parts 1 to 3 are the detail levels. With Shown at 1
                    // the expected string is "1100".
                    string expected = string.Concat(
                        Enumerable.Range(0, 4).Select(level => level <= model.Shown ? '1' : '0')
                    );
                    Assert.True(shown == expected, $"seed {seed}, after reuse: shown {shown}, not {expected}");
                }
                else if (roll == 15)
                {
                    op = "suicide";
                    effect.Suicide();
                    model.Suicide();
                }
                else if (roll == 16)
                {
                    op = "without callback";
                    effect.DestroyWithoutCallback();
                    model.DestroyWithoutCallback();
                }
                else if (roll == 17)
                {
                    op = "parent destroyed";
                    parent.Destroy();
                    // Destroying the parent takes its child, the effect, along, which the model
                    // learns only through this flag.
                    model.Doomed = true;
                }
                else
                {
                    bool active = random.Next(2) == 0;
                    op = $"switched {(active ? "on" : "off")}";
                    // The roll may ask for the state the effect is already in, and then the model
                    // must see no transition.
                    if (active != model.Active)
                    {
                        if (active)
                            model.Enable(FrameTime.PreciseNow);
                        else
                            model.Disable();
                    }
                    obj.SetActive(active);
                }
                history.Add(op);
                // After a pool callback that hides the effect, this could read "effect to pool |
                // False False". Order and repeats in the list count too.
                string seen = $"{string.Join(", ", told)} | {obj.IsDestroyed} {obj.ActiveSelf}";
                string wanted = $"{string.Join(", ", model.Told)} | {model.Destroyed} {model.Active}";
                Assert.True(
                    seen == wanted,
                    $"seed {seed}, life {model.Time} x {model.Multiplier}, frames of {frame}, pool {pool} "
                        + $"{model.Behaviour.GetValueOrDefault(pool ?? "")}, after {string.Join("; ", history)}:\n"
                        + $"{seen}\nnot\n{wanted}"
                );
                // The multiplier must stay as it was set, whatever operations have run.
                if (!model.Destroyed)
                    Assert.Equal(model.Multiplier, effect.timeMultiplier);
            }
            // Removes what is left of the hierarchy at once, so that an effect that outlived its
            // steps does not run on into the next seed.
            parent.DestroyNow();

            // The call is recorded before the behaviour acts. "keep" has no case and so only
            // records, while "parent" ends the effect through its parent.
            Action<SceneObject> Callback(string name, string behaviour) =>
                go =>
                {
                    told.Add($"{go.Name} to {name}");
                    switch (behaviour)
                    {
                        case "hide":
                            go.SetActive(false);
                            break;
                        case "destroy":
                            go.Destroy();
                            break;
                        case "parent":
                            parent.Destroy();
                            break;
                    }
                };
        }
    }
}
