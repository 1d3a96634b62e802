/*
 * Plays seeded random commands on real scene units and on a second, independent statement of their
 * rules, and reports the first frame at which the two differ. Command gives one drawn order, with
 * the same values, to the unit and to its SceneUnitRules; PlayOne then steps the world, passes the
 * resulting time to the rules, and has Compare and CompareGhosts look for differences. Everything
 * drawn comes from the one Random of the seed, so a reported seed replays the same run, and
 * adding, dropping or moving a draw changes each run that follows from it.
 */
using System.Numerics;
using Lanes.Runtime;
using static Lanes.Client.Tests.BattleScene;
using ActorState = BattleManager.ActorState;
using AttriType = BattleManager.AttriType;

namespace Lanes.Client.Tests;

/// <summary>Scene units beside their rules written out once more, under seeded commands and frames of any length.</summary>
public sealed class SceneUnitsBesideTheirRulesTests
{
    // The material effects of the sample sheet by the shader type that each names, and the growth.
    private static readonly Dictionary<string, int> LookOfEffect = new()
    {
        ["1302"] = 2,
        ["1303"] = 3,
        ["1304"] = 4,
        ["1305"] = 5,
        ["1306"] = 6,
        ["1307"] = 7,
        ["1308"] = 8,
    };

    /// <summary>
    /// Indexed by the shader type, so the order is the meaning: effect "1304" has type 4 in
    /// LookOfEffect and must show "Game/Role/Character_Stone". Type 1 is what a unit wears when it
    /// is taken.
    /// </summary>
    private static readonly string[] ShaderOfType =
    [
        "",
        "Game/Role/Character",
        "Game/Role/Character_Display",
        "Game/Role/Character_Virtual",
        "Game/Role/Character_Stone",
        "Game/Role/Character_Divide",
        "Game/Role/Character_GhostShadow",
        "Game/Role/Character_DissolveDead",
        "Game/Role/Character_FadeOut",
    ];

    /// <summary>
    /// The ids after the spread have no entry in LookOfEffect. Of these the rules know only "1310",
    /// which changes size; the others are played on the unit alone and so must leave all that
    /// Compare reads as it was.
    /// </summary>
    private static readonly string[] AnyEffect = [.. LookOfEffect.Keys, "1310", "1202", "1203", "1208", "none"];

    /// <summary>
    /// The animator flags that Compare reads. Both sides are filtered in this order, so equal sets
    /// give equal sequences.
    /// </summary>
    private static readonly string[] Watched = ["dead", "run", "pose", "idle", "fly"];

    [Fact]
    public void Seeded_units_commanded_at_random_stand_turn_move_die_and_look_as_the_rules_say()
    {
        var faults = new List<string>();
        // Stops at the first seed with a fault, since PlayOne already ends its run there with a
        // single report.
        for (int seed = 0; seed < 30 && faults.Count == 0; seed++)
            faults.AddRange(PlayOne(seed).Take(6));
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    /// <summary>
    /// A place for one unit at a time. Unit is null from a recycle until the next Take, which also
    /// deals a new ActorID.
    /// </summary>
    private sealed class Slot
    {
        public UnitRole? Unit;
        public int ActorID;
    }

    private static IEnumerable<string> PlayOne(int seed)
    {
        var random = new Random(seed);
        using var battle = new BattleScene();
        // Entries are never removed: a unit that the pool hands out again finds the rules of its
        // former life and must be put right by Spawn, which is where state left over from that
        // life would show.
        var rules = new Dictionary<UnitRole, SceneUnitRules>();
        var slots = new List<Slot>();
        int nextActor = 100;
        // Units taken and not yet recycled, held against the count in the pool's own text after
        // each frame.
        int handedOut = 0;
        var made = new HashSet<UnitRole>();
        var log = new List<string>();

        SceneUnitRules RulesOf(UnitRole unit)
        {
            if (!rules.TryGetValue(unit, out SceneUnitRules? rule))
                rules[unit] = rule = new SceneUnitRules { ShaderOfType = type => ShaderOfType[type] };
            return rule;
        }

        void Take(Slot slot)
        {
            int group = random.Next(1, 3);
            var at = new Vector3(random.Next(-30, 31), 0, random.Next(-3, 4));
            slot.ActorID = nextActor++;
            UnitRole unit = slot.Unit = ActorCreation.Instance.CreateUnit(Footman, slot.ActorID, at, false, group)!;
            made.Add(unit);
            handedOut++;
            SceneUnitRules rule = RulesOf(unit);
            // The rules have no clock of their own, and Spawn is given no time, so Now is set
            // first.
            rule.Now = FrameTime.PreciseNow;
            rule.Spawn(at, group, ShaderOfType[1]);
            log.Add($"take {slot.ActorID} as {unit.GetHashCode()} at {at} group {group}");
        }

        // The bound is drawn again at each test of the loop, from 1 to 4. The first unit is
        // therefore certain, a second follows in 3 of 4 cases, a third then in 2 of 4, a fourth in
        // 1 of 4, and a fifth never.
        for (int i = 0; i < random.Next(1, 5); i++)
        {
            var slot = new Slot();
            slots.Add(slot);
            Take(slot);
        }

        int frames = random.Next(40, 120);
        for (int frame = 0; frame < frames; frame++)
        {
            foreach (Slot slot in slots)
            {
                // An empty slot is filled in about one frame of three, and the new unit gets no
                // commands before the next frame.
                if (slot.Unit is not { } unit)
                {
                    if (random.Next(3) == 0)
                        Take(slot);
                    continue;
                }
                SceneUnitRules rule = RulesOf(unit);
                rule.Now = FrameTime.PreciseNow;
                // Up to three commands fall in one frame with no step between them, so that orders
                // which override each other at the same instant are tried too.
                for (int command = random.Next(0, 4); command > 0; command--)
                {
                    string done = Command(random, battle, unit, rule);
                    log.Add($"{frame} {slot.ActorID}: {done}");
                    // Command only names the recycle. It is carried out here, where the slot and
                    // the count are at hand, and the loop is left because the unit is back in the
                    // pool and may take no more orders.
                    if (done == "recycle")
                    {
                        ActorCreation.Instance.Recycle(unit);
                        rule.Recycle();
                        handedOut--;
                        slot.Unit = null;
                        break;
                    }
                }
            }

            // One frame in eight stands still and one runs a hundredfold; the scale is put back to
            // 1 after the step.
            FrameTime.Scale = random.Next(8) switch
            {
                0 => 0,
                1 => 100,
                _ => 1,
            };
            // Half the frames have the usual length. The others last nothing, a third of a second
            // or ten seconds, so that a timer may not move at all or may pass several of its ends
            // in one step.
            float length = random.Next(6) switch
            {
                0 => 0,
                1 => 1f / 3,
                2 => 10,
                _ => HeadlessWorld.FrameLength,
            };
            World.Step(length);
            FrameTime.Scale = 1;
            // Time is read back from FrameTime rather than worked out from the length and the
            // scale, so the rules reckon with the very numbers that the units saw.
            double now = FrameTime.PreciseNow;
            float delta = FrameTime.Delta;
            log.Add($"{frame}: step {length} -> delta {delta} now {now}");

            // Rules of recycled units get their frame as well, because CompareGhosts counts the
            // ghosts of all rules.
            foreach (SceneUnitRules rule in rules.Values)
                rule.Frame(now, delta);
            // The test calls OnUpdate itself, after the step, and only for units in a slot. The
            // rules keep the same order, Frame before OnUpdate.
            foreach (Slot slot in slots)
            {
                if (slot.Unit is not { } unit)
                    continue;
                unit.OnUpdate();
                RulesOf(unit).OnUpdate(now);
            }

            var faults = new List<string>();
            foreach (Slot slot in slots)
                if (slot.Unit is { } unit)
                    faults.AddRange(Compare(unit, RulesOf(unit)).Select(f => $"unit {slot.ActorID}: {f}"));
            faults.AddRange(CompareGhosts(rules.Values));
            string pools = ActorCreation.Instance.GetUnitCount();
            if (!pools.Contains($"{handedOut}/"))
                faults.Add($"the unit pool tells {pools}, {handedOut} are handed out");
            if (faults.Count > 0)
            {
                // The run ends at its first bad frame, as a difference once there would mostly
                // repeat in the frames after it. The last 24 log entries show what led up to it.
                yield return $"seed {seed} frame {frame}:\n  {string.Join("\n  ", faults)}\n  after {string.Join("\n  ", log.TakeLast(24))}";
                yield break;
            }
        }
    }

    /// <summary>
    /// Draws one command, applies it to the unit and to the rules, and returns its text for the
    /// log. The text "recycle" is also a signal to PlayOne; nothing has been done to the unit when
    /// it is returned.
    /// </summary>
    private static string Command(Random random, BattleScene battle, UnitRole unit, SceneUnitRules rule)
    {
        // Mostly a point on the field, but one in ten lies at 1e20, whose square overflows a
        // float, so a length taken from squares becomes infinite. Another lies 0.004 from the
        // unit, almost no direction at all, and another up to 400 to either side.
        Vector3 Point() =>
            random.Next(10) switch
            {
                0 => new Vector3(1e20f, 0, random.Next(-3, 4)),
                1 => unit.Transform.Position + new Vector3(0.004f, 0, 0),
                2 => unit.Transform.Position + new Vector3(random.Next(-400, 401), 0, 0),
                _ => new Vector3(random.Next(-40, 41), 0, random.Next(-4, 5)),
            };
        // A case with two labels comes twice as often as one with a single label. Only 19 reaches
        // the default, where one in four is a recycle, so about one command in eighty ends a
        // unit's life.
        int pick = random.Next(20);
        // A model drawn as a ghost wears no material by the name the looks are written to: they are tried without it.
        if (rule.Emitter is not null && pick is >= 8 and <= 13)
            pick = 2;
        switch (pick)
        {
            case 0:
            case 1:
            {
                Vector3 to = Point();
                unit.SetPosition(to);
                rule.SetPosition(to);
                return $"set position {to}";
            }
            case 2:
            {
                Vector3 to = Point();
                unit.SyncPosition(to);
                // The rules take the point as it is, without the steps of their SetPosition.
                rule.Position = to;
                return $"sync position {to}";
            }
            case 3:
            case 4:
            {
                Vector3 to = Point();
                unit.LookAtTarget(to);
                rule.LookAtTarget(to, tower: false);
                return $"look at {to}";
            }
            case 5:
            case 6:
            {
                var state = (ActorState)random.Next(0, 13);
                unit.ChangeState(state);
                // The attack speed is taken from the unit as an input, so this test does not judge
                // how the unit came by it.
                rule.ChangeState(state, unit._attackAnimSpeed);
                return $"state {state}";
            }
            case 7:
            {
                // Runs below 0 and above 100 on purpose, so that the bar's handling of rates out
                // of range is compared too.
                float percent = random.Next(-50, 201);
                unit.SyncAttri((int)AttriType.curHPRate, percent);
                rule.Wound(percent);
                return $"wound {percent}";
            }
            case 8:
            {
                int id = random.Next(1, 4);
                // Quarters are exact in binary, and so are their sums, which lets Compare test the
                // added colour for plain equality.
                var colour = new Color(random.Next(5) / 4f, random.Next(5) / 4f, random.Next(5) / 4f);
                unit.AppendAddColor(id, colour);
                rule.AppendAddColor(id, colour);
                return $"layer {id} {colour}";
            }
            case 9:
                if (random.Next(2) == 0)
                {
                    unit.RemoveAddColor();
                    // Null takes off all layers, as the unit's call without an id does.
                    rule.RemoveAddColor(null);
                    return "no layers";
                }
                else
                {
                    int id = random.Next(1, 4);
                    unit.RemoveAddColor(id);
                    rule.RemoveAddColor(id);
                    return $"no layer {id}";
                }
            case 10:
            {
                // Includes 3, a group that Take never deals.
                int group = random.Next(1, 4);
                unit.SetGroupColor(group);
                rule.SetGroupColor(group);
                return $"side colour {group}";
            }
            case 11:
            case 12:
            {
                string id = AnyEffect[random.Next(AnyEffect.Length)];
                unit.GetEffectContainer()!.PlayEffect(id);
                if (LookOfEffect.TryGetValue(id, out int type))
                    rule.PlayMaterialEffect(id, type);
                else if (id == "1310")
                    rule.PlaySizeEffect(id);
                return $"play {id}";
            }
            case 13:
            {
                string id = AnyEffect[random.Next(AnyEffect.Length)];
                unit.GetEffectContainer()!.StopEffect(id);
                // An id without a look comes out of the lookup as type 0.
                rule.StopEffect(id, effect => LookOfEffect.GetValueOrDefault(effect));
                return $"stop {id}";
            }
            case 14:
                unit.OnDead();
                rule.OnDead(FrameTime.PreciseNow, noDeadAni: false);
                return "dead";
            case 15:
            {
                float delay = random.Next(0, 4) * 0.75f;
                unit.PlayDeadAnima(delay, null);
                rule.PlayDeadAnima(FrameTime.PreciseNow, delay, noDeadAni: false);
                return $"dead for {delay}";
            }
            case 16:
                unit.OnDevour();
                rule.OnDevour();
                return "devoured";
            case 17:
            {
                bool shown = random.Next(2) == 0;
                unit.UpdateVisiable(shown);
                rule.UpdateVisiable(shown);
                return $"visible {shown}";
            }
            case 18:
                if (random.Next(3) > 0)
                {
                    unit.GetUnitRenderer()!.PlayImpactCrystal(unit.unitObject);
                    rule.StartTrail(FrameTime.PreciseNow, SideGhost(rule.Group));
                    return "crystal";
                }
                unit.GetUnitRenderer()!.StopImpactCrystal();
                // From the next command on, the looks may be drawn again, since Command holds them
                // back only while there is an emitter.
                rule.Emitter = null;
                return "no crystal";
            default:
                return random.Next(4) == 0 ? "recycle" : "nothing";
        }
    }

    private static Color SideGhost(int group) =>
        group == 1 ? Color.FromBytes(0, 198, 255, 134) : Color.FromBytes(255, 90, 0, 114);

    /// <summary>
    /// Yields a line for each difference rather than stopping at the first, so that related faults
    /// are read together. The tolerance on the place is 0.002 up to 10,000 from the origin and
    /// grows with distance from there: at 50,000 it is 0.01.
    /// </summary>
    private static IEnumerable<string> Compare(UnitRole unit, SceneUnitRules rule)
    {
        // A unit stands under the pools' root, far off: its place is kept to within a float's step at that distance.
        if (
            Vector3.Distance(unit.Transform.Position, rule.Position)
            > 2e-3f * MathF.Max(1, rule.Position.Length() / 1e4f)
        )
            yield return $"stands at {unit.Transform.Position}, the rules {rule.Position}";
        // A quaternion and its negative are the same turn, hence the absolute value. The dot
        // product is the cosine of half the angle between the two, so 0.99999 allows about half a
        // degree.
        if (MathF.Abs(Quaternion.Dot(unit.Transform.Rotation, rule.Rotation)) < 0.99999f)
            yield return $"turned {unit.Transform.Rotation}, the rules {rule.Rotation}";
        if (unit.actorState != rule.State)
            yield return $"state {unit.actorState}, the rules {rule.State}";
        // The two must be opposites, so it is equality that is the fault.
        if (unit.CanRecycled() == rule.Dying)
            yield return $"recyclable {unit.CanRecycled()}, the rules dying {rule.Dying}";
        Animator animator = unit.modelAnimator!;
        string[] bools = [.. Watched.Where(animator.GetBool)];
        string[] expected = [.. Watched.Where(rule.Bools.Contains)];
        if (!bools.SequenceEqual(expected))
            yield return $"told [{string.Join(' ', bools)}], the rules [{string.Join(' ', expected)}]";
        if (animator.Speed != rule.Speed)
            yield return $"plays at {animator.Speed}, the rules {rule.Speed}";
        if ((unit.Bloodbar is not null) != rule.HasBar)
            yield return $"bar {unit.Bloodbar is not null}, the rules {rule.HasBar}";
        if (unit.Bloodbar is { } bar)
        {
            var images = bar.gameObject.RequireComponent<Engine.UIFrame.UIFollow3DTarget>();
            if ((images.BG!.Enabled, images.BloodImage!.FillAmount) != (rule.BarImages, rule.BarProgress))
                yield return $"bar shows {images.BG.Enabled} at {images.BloodImage.FillAmount}, the rules {rule.BarImages} at {rule.BarProgress}";
        }
        Renderer skin = unit.unitObject.RequireComponent<Renderer>();
        Material worn = skin.Materials[0]!;
        // While a trail runs, the ghost shader is expected whatever look the rules hold in Worn.
        string wornShader = rule.Emitter is null ? rule.Worn.Shader : "Game/Role/Character_GhostShadow";
        if (worn.Shader.Name != wornShader)
            yield return $"wears {worn.Shader.Name}, the rules {wornShader}";
        if (worn.Name != SceneUnitRules.Main && unit.GetComponentInChildren<GhostShadowEmitter>() is null)
            yield return $"wears a material named {worn.Name}";
        if (unit.GetComponentInChildren<GhostShadowEmitter>() is null)
        {
            // A look whose shader has no such property is not written to.
            if (worn.Has("_Red") && worn.GetFloat("_Red") != rule.Worn.Red)
                yield return $"red {worn.GetFloat("_Red")}, the rules {rule.Worn.Red}";
            if (worn.Has("_AddColor") && worn.GetColor("_AddColor") != rule.Worn.Add)
                yield return $"added {worn.GetColor("_AddColor")}, the rules {rule.Worn.Add}";
        }
        // A null Fade means that the rules say nothing of the fade, and then it is not compared.
        if (rule.Fade is { } fade && MathF.Abs(skin.Properties.GetFloat("_FadeOut") - fade) > 1e-5f)
            yield return $"fade {skin.Properties.GetFloat("_FadeOut")}, the rules {fade}";
        if (unit.scaleRatio != rule.ScaleRatio)
            yield return $"scale ratio {unit.scaleRatio}, the rules {rule.ScaleRatio}";
        // Both the unit's own flag and the renderer must agree with the rules; either alone may be
        // stale.
        if ((unit.visiable, skin.Enabled) != (rule.Visible, rule.Visible))
            yield return $"visible {unit.visiable} drawn {skin.Enabled}, the rules {rule.Visible}";
        if ((unit.GetComponentInChildren<GhostShadowEmitter>() is not null) != (rule.Emitter is not null))
            yield return $"emitter {unit.GetComponentInChildren<GhostShadowEmitter>() is not null}, the rules {rule.Emitter is not null}";
    }

    private static IEnumerable<string> CompareGhosts(IEnumerable<SceneUnitRules> rules)
    {
        // Ghosts are not traced to their units. The active ones of the whole scene are compared by
        // opacity alone, sorted on both sides, so the order in which they were found does not
        // matter.
        float[] shown =
        [
            .. Scene
                .FindAll<GhostShadow>()
                .Where(ghost => ghost.SceneObject.ActiveInHierarchy)
                .Select(ghost => ghost.RequireComponent<Renderer>().Material!.GetFloat(GhostShadow.NoiseAlpha))
                .Order(),
        ];
        // The lengths are compared before the pairs, because Zip stops at the shorter list and
        // would pass over a ghost too many.
        float[] expected = [.. rules.SelectMany(rule => rule.Ghosts).Select(ghost => ghost.Shown).Order()];
        if (
            shown.Length != expected.Length
            || shown.Zip(expected).Any(pair => MathF.Abs(pair.First - pair.Second) > 1e-5f)
        )
            yield return $"ghosts at [{string.Join(' ', shown)}], the rules [{string.Join(' ', expected)}]";
    }
}
