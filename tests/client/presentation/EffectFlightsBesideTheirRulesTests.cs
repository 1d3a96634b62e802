/*
 * Plays the same random calls on the EffectFlightRules model and on the client's EffectManager and
 * fails at the first difference. Content builds the client's data from the same rows and templates
 * that each Run gives to its rules. A Run draws a choice once, hands it to both sides, and pairs
 * each rule instance with the client object that came with it. A frame is up to three calls and
 * then a Step, and both end in Compare. The runs share one battle, so each clears the manager and
 * resets the frame scale first and removes its heads and targets at the end.
 */
using System.Numerics;
using Lanes.Runtime;
using static Lanes.Client.Tests.EffectFlightRules;
using Template = Lanes.Client.Tests.EffectFlightRules.Template;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded runs of effects, projectiles, curves, attachments, beams and chain projectiles, played on the client and on
/// their rules written out once more, compared after every call and every frame.
/// </summary>
public sealed class EffectFlightsBesideTheirRulesTests
{
    private const string Once = "7001";
    private const string Looping = "7002";
    private const string Endless = "7003";
    private const string SwitchedOff = "7004";
    private const string Beam = "7005";
    private const string Missing = "7006";
    private const string BeamInView = "7007";
    private const string NoRow = "7999";

    /// <summary>
    /// Missing has a row but no template, and NoRow has no row at all, so both sides must come back
    /// with nothing for two different reasons.
    /// </summary>
    private static readonly string[] Ids = [Once, Looping, Endless, SwitchedOff, Beam, Missing, BeamInView, NoRow];

    /// <summary>
    /// fx_endless has length 0 and does not loop, so its own clock never ends it: it lasts until it
    /// is stopped or played with a duration. Only fx_beam carries nodes, 2 apart.
    /// </summary>
    private static readonly Template[] Templates =
    [
        new("fx_once", 0.5f, false),
        new("fx_loop", 0.7f, true),
        new("fx_endless", 0, false),
        new("fx_off", 0.4f, false, UnSpawnActive: true),
        new("fx_beam", 1.5f, false, NodeCenter: Vector3.Zero, NodeTarget: new Vector3(0, 0, 2)),
    ];

    /// <summary>
    /// Beam and BeamInView share the path fx_beam and so one pool: an instance given back under one
    /// id can be lent out under the other.
    /// </summary>
    private static readonly Row[] Rows =
    [
        new(Once, "fx_once", CameraRange: 0),
        new(Looping, "fx_loop"),
        new(Endless, "fx_endless"),
        new(SwitchedOff, "fx_off", CameraRange: 0),
        new(Beam, "fx_beam"),
        new(Missing, "fx_missing"),
        new(BeamInView, "fx_beam", CameraRange: 0),
    ];

    private static TestContent Content()
    {
        TestContent content = BattleScene.Presentation.Append(
            "sheets/EffectConfig.csv",
            string.Join('\n', Rows.Select(r => $"{r.Id},1,{r.Path},,,,{r.CameraRange},,,"))
        );
        foreach (Template t in Templates)
        {
            string controller =
                $"\"EffectController\": {{ \"loopType\": {(t.LoopType ? "true" : "false")}, \"duration\": {t.Duration}, \"unSpawnActive\": {(t.UnSpawnActive ? "true" : "false")} }}";
            // Only the Z of the end node is written and the start node gets no position, so a
            // template here must have NodeCenter at zero and NodeTarget on the Z axis; otherwise
            // the two sides would measure beams of different lengths.
            string beam = t.NodeTarget is { } end
                ? $", \"LinkDoubleUnit\": {{ \"nodeCenter\": \"start\", \"nodeTarget\": \"end\" }}, \"children\": [{{ \"name\": \"start\" }}, {{ \"name\": \"end\", \"position\": [0, 0, {end.Z}] }}]"
                : "";
            content = content.With($"props/{t.Path}.template.json", $"{{ {controller}{beam} }}");
        }
        return content;
    }

    [Fact]
    public void Seeded_effects_and_flights_move_end_and_go_back_as_their_rules_say()
    {
        using var battle = new BattleScene(content: Content());
        // The runs provoke such errors on purpose, with ids that have no template and targets that
        // are null or gone.
        battle.Client.AllowError("没有对应的对象池").AllowError("target is null").AllowError("链接特效");
        for (int seed = 1; seed <= 60; seed++)
            new Run(battle, seed).Play(frames: 90);
    }

    private sealed class Run
    {
        private readonly BattleScene battle;
        private readonly Random random;
        private readonly int seed;
        private readonly EffectFlightRules rules = new();
        private readonly List<(Place Rule, Transform Ours)> targets = [];
        private readonly Dictionary<Effect, EffectObject> instances = [];
        private readonly List<(Bullet Rule, BulletMovement Ours, int Use)> bullets = [];
        private readonly List<(ChainHop Rule, LinkBulletMovement Ours)> heads = [];
        private readonly List<string> steps = [];
        private int frame;

        public Run(BattleScene battle, int seed)
        {
            (this.battle, this.seed, random) = (battle, seed, new Random(seed));
            EffectManager.Instance.Clear();
            FrameTime.Scale = 1;
            foreach (Template t in Templates)
                rules.Package[t.Path] = t;
            foreach (Row r in Rows)
                rules.Rows[r.Id] = r;
            // The rules ask the client's own view check, so that check itself is not compared
            // here, only what is done with its answer.
            rules.InView = CommonFunction.InCameraRange;
            // Pick needs at least one entry. Targets are not taken out of the list when they
            // vanish, so it never runs empty.
            for (int i = 0; i < 4; i++)
                AddTarget();
        }

        public void Play(int frames)
        {
            for (frame = 0; frame < frames; frame++)
            {
                int calls = random.Next(4);
                for (int c = 0; c < calls; c++)
                    Call();
                Step();
            }
            // Heads and targets are objects of the shared battle and would outlive this run.
            // Effects still in play are left to the Clear of the next one.
            foreach (var (_, head) in heads)
                if (head)
                    head.Stop();
            foreach (var (_, t) in targets.Where(t => t.Ours))
                t.SceneObject.DestroyNow();
        }

        /// <summary>
        /// Z lies within 2 of one of three lines, 23.2 apart. Two points of one line are thus at
        /// most 4 apart in Z and points of different lines at least 19.2, so the limit of 12 in the
        /// rules parts them clearly.
        /// </summary>
        private Vector3 Point() =>
            new(
                random.Next(-80, 81) + (float)random.NextDouble(),
                random.Next(0, 6),
                random.Next(3) switch
                {
                    0 => 23.2f,
                    1 => 0,
                    _ => -23.2f,
                } + (float)(random.NextDouble() * 4 - 2)
            );

        private T Pick<T>(IReadOnlyList<T> values) => values[random.Next(values.Count)];

        private float Pick(params float[] values) => values[random.Next(values.Length)];

        private void AddTarget()
        {
            Vector3 at = Point();
            var ours = new SceneObject("target").Transform;
            ours.Position = at;
            targets.Add((new Place { Position = at }, ours));
        }

        /// <summary>
        /// One time in twelve there is no target. Vanished ones stay in the list, so calls also
        /// meet targets that no longer exist.
        /// </summary>
        private (Place?, Transform?) Target()
        {
            if (random.Next(12) == 0)
                return (null, null);
            var (rule, ours) = Pick(targets);
            return (rule, ours);
        }

        /// <summary>
        /// A seed fixes the whole sequence of draws. Adding, removing or reordering a single random
        /// call changes what the later steps of a seed do, and a seed that failed before then no
        /// longer replays the same run.
        /// </summary>
        private void Call()
        {
            switch (random.Next(16))
            {
                case 0:
                case 1:
                {
                    string id = Pick(Ids);
                    Vector3 at = Point();
                    // 0.0001 and 0.0002 lie on either side of the threshold in the rules' Play:
                    // the first leaves the template's length, the second replaces it.
                    float duration = Pick(0, 0.0001f, 0.0002f, 0.3f, 2, 1e30f);
                    Note($"on point {id} {at} {duration}");
                    Spawned(
                        rules.PlayEffectOnVector3(id, at, duration),
                        EffectManager.Instance.PlayEffectOnVector3(id, at, duration)
                    );
                    break;
                }
                case 2:
                case 3:
                case 4:
                {
                    string id = Pick(Ids);
                    Vector3 start = Point();
                    var (rt, ot) = Target();
                    float offsetY = Pick(0, 1, -2);
                    // Types run from 0 to 4, one more than the rules name, so a bullet of unknown
                    // type, which only turns to its target, is met too. Speeds of 0 or less make
                    // it Null instead.
                    int type = random.Next(5);
                    float speed = Pick(-1, 0, 1e-30f, 0.001f, 5, 40, 1e6f, 1e30f);
                    Note($"bullet {id} {start} {offsetY} {type} {speed}");
                    Bullet? rule = rules.PlayBullet(id, start, rt, offsetY, type, speed);
                    BulletMovement? ours = EffectManager.Instance.PlayBullet(id, start, ot, offsetY, type, speed);
                    Spawned(rule is null ? null : Owner(rule), ours?.effectObject);
                    // The use count is kept with the pair, because the instance can be given back
                    // and lent again while the pair is still in the list.
                    if (rule is not null && ours is not null)
                        bullets.Add((rule, ours, Owner(rule).Uses));
                    break;
                }
                case 5:
                {
                    if (bullets.Count == 0)
                        break;
                    var (rule, ours, use) = Pick(bullets);
                    var (rt, ot) = Target();
                    float offsetY = Pick(0, 1);
                    int type = random.Next(4);
                    float speed = Pick(0, 5, 40);
                    Note($"retarget bullet {type} {speed}");
                    // Only a bullet whose effect still plays is its own: a given-back one may be another's now.
                    if (Owner(rule) is var owner && (owner.IsCollected || owner.Uses != use))
                        break;
                    rule.BeginMove(rt, offsetY, type, speed);
                    ours.ChangeMoveTarget(ot, offsetY, type, speed, 0);
                    break;
                }
                case 6:
                case 7:
                {
                    string id = Pick(Ids);
                    float duration = Pick(0, 0.001f, 0.5f, 3, 1e30f);
                    Vector3[] points = [.. Enumerable.Range(0, random.Next(6)).Select(_ => Point())];
                    Note($"curve {id} {duration} {points.Length}");
                    if (random.Next(2) == 0)
                    {
                        // Cuts the flat list anywhere: 2 points make 6 numbers, of which 0 to 6
                        // are kept. With 5 kept, one point and two loose numbers remain, and both
                        // sides must drop the loose ones.
                        float[] xyz =
                        [
                            .. points.SelectMany(p => new[] { p.X, p.Y, p.Z }).Take(random.Next(points.Length * 3 + 1)),
                        ];
                        Spawned(
                            rules.PlayEffectWithBezier(id, duration, xyz),
                            EffectManager.Instance.PlayEffectWithBezier(id, duration, xyz)
                        );
                    }
                    else
                        Spawned(
                            rules.PlayEffectWithBezier(id, duration, points),
                            EffectManager.Instance.PlayEffectWithBezier(id, duration, points)
                        );
                    break;
                }
                case 8:
                {
                    var (rt, ot) = Target();
                    if (rt is null || ot is null)
                        break;
                    string id = Pick([Beam, BeamInView, Once, Missing]);
                    float speed = Pick(0, 3, 30, 1e6f);
                    Note($"chain {id} {speed}");
                    var start = Pick(targets);
                    heads.Add(
                        (
                            rules.PlayLinkBullet(id, start.Rule, rt, speed),
                            EffectManager.Instance.PlayLinkBullet(id, start.Ours, ot, speed)
                        )
                    );
                    break;
                }
                case 9:
                case 10:
                {
                    var live = heads.Where(h => h.Ours).ToList();
                    if (live.Count == 0)
                        break;
                    var (rule, ours) = Pick(live);
                    var (rt, ot) = Target();
                    float speed = Pick(0, 3, 30, 1e6f);
                    Note($"hop {speed} {rt is null}");
                    // An instance that has been through its pool comes back with a higher use
                    // count, so an unchanged pair means that the hop spawned nothing new and there
                    // is no beam to match.
                    var before = (rule.Current, rule.CurrentUse);
                    rule.ChangeMoveTarget(rt, speed);
                    ours.ChangeMoveTarget(ot, speed);
                    if ((rule.Current, rule.CurrentUse) == before)
                        break;
                    if (rule.Current is { } beam)
                        Spawned(beam, ChainBeam(ours));
                    else
                        Assert.True(ChainBeam(ours) is null, Where("a hop drew a beam"));
                    break;
                }
                case 11:
                {
                    var live = heads.Where(h => h.Ours).ToList();
                    if (live.Count == 0)
                        break;
                    var (rule, ours) = Pick(live);
                    Note("chain stop");
                    rule.Stop();
                    ours.Stop();
                    break;
                }
                case 12:
                {
                    var playing = instances.Where(p => !p.Key.IsCollected).ToList();
                    if (playing.Count == 0)
                        break;
                    var (rule, ours) = Pick(playing);
                    Note($"stop {rule.Serial}");
                    // The two ways of ending differ in the clock: StopEffect halts it, while
                    // UnSpawn only marks the instance.
                    if (random.Next(2) == 0)
                    {
                        rules.StopEffect(rule);
                        EffectManager.Instance.StopEffect(ours);
                    }
                    else
                    {
                        rules.UnSpawn(rule);
                        EffectManager.Instance.UnSpawn(ours);
                    }
                    break;
                }
                case 13:
                {
                    // A bullet object stays on its instance for good, so an instance that has once
                    // flown one is left out. This and the Curve check below keep an attachment off
                    // an instance that a bullet or curve may also move.
                    var playing = instances.Where(p => !p.Key.IsCollected && p.Key.Bullet is null).ToList();
                    if (playing.Count == 0)
                        break;
                    var (rule, ours) = Pick(playing);
                    var (rt, ot) = Target();
                    if (random.Next(2) == 0 && rule.Template.NodeTarget is not null)
                    {
                        var (rd, od) = Target();
                        Note($"link {rule.Serial}");
                        rules.LinkDouble(rule, rt, rd);
                        LinkDoubleUnit.Add(ours, ot, od);
                    }
                    else if (rt is not null && ot is not null && rule.Curve is null)
                    {
                        Note($"attach {rule.Serial}");
                        rules.AttachTo(rule, rt);
                        AttachTrajectory.Add(ours, ot);
                    }
                    break;
                }
                case 14:
                {
                    var (rule, ours) = Pick(targets);
                    if (!rule.Exists)
                        break;
                    // One time in four the target goes far beyond the lines, one in four to a
                    // fresh point that may lie on another line, and otherwise it takes a small
                    // step of at most 1 in X and in Z. Aims are thus both followed and given up.
                    Vector3 to = random.Next(4) switch
                    {
                        0 => rule.Position + new Vector3(10000, 10000, 10000),
                        1 => Point(),
                        _ => rule.Position
                            + new Vector3((float)random.NextDouble() * 2 - 1, 0, (float)random.NextDouble()),
                    };
                    Note($"target to {to}");
                    (rule.Position, ours.Position) = (to, to);
                    break;
                }
                default:
                {
                    // This case splits again: one in three lets a target vanish, one in nine draws
                    // a new frame scale, and the other five in nine add a target, which makes up
                    // for those that are gone.
                    if (random.Next(3) == 0)
                    {
                        var (rule, ours) = Pick(targets);
                        Note("target vanishes");
                        rule.Exists = false;
                        ours.SceneObject.DestroyNow();
                    }
                    else if (random.Next(6) == 0)
                        FrameTime.Scale = Pick(0, 0.5f, 1, 100);
                    else
                        AddTarget();
                    break;
                }
            }
            // A break inside a case leaves only the switch, so a call that did nothing is followed
            // by a comparison as well.
            Compare();
        }

        // The head tells nobody which beam it drew last, and one stretched across lanes is stopped as it is drawn.
        private static readonly System.Reflection.FieldInfo CurrentBeam = typeof(LinkBulletMovement).GetField(
            "mCurEffectObject",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance
        )!;

        /// <summary>
        /// The field is looked up by a name in a string, so renaming it is not caught by the build:
        /// GetField then returns null, and the first hop examined here throws.
        /// </summary>
        private static EffectObject? ChainBeam(LinkBulletMovement head) =>
            ((EffectHandle)CurrentBeam.GetValue(head)!).Effect;

        private Effect Owner(Bullet bullet) => rules.Instances.First(e => e.Bullet == bullet);

        private void Spawned(Effect? rule, EffectObject? ours)
        {
            Assert.True((rule is null) == (ours is null), Where($"spawned {rule?.Serial} / {ours is not null}"));
            if (rule is null || ours is null)
                return;
            Note($"  gave instance {rule.Serial}");
            // Makes sure that both pools lend in the same order: a known rule instance must come
            // with the same client object as before, and a new one with an object that is not yet
            // paired.
            if (instances.TryGetValue(rule, out EffectObject? known))
                Assert.True(ReferenceEquals(known, ours), Where($"instance {rule.Serial} lent out as another"));
            else
            {
                Assert.DoesNotContain(ours, instances.Values);
                instances[rule] = ours;
            }
        }

        private void Step()
        {
            float length = Pick(0, 1e-6f, 1f / 30, 0.2f, 5);
            // The cap comes before the scale: a length of 5 at scale 100 gives 1/3 * 100, about
            // 33.3 seconds, and scale 0 gives a frame without time. World.Step gets the length
            // uncapped, so the client has to reach the same value by itself.
            float dt = MathF.Min(length, 1f / 3) * FrameTime.Scale;
            Note($"frame {length} x{FrameTime.Scale}");
            World.Step(length);
            // Pass goes first, so that an effect given back in this frame is no longer moved in
            // it.
            rules.Pass(dt);
            rules.Move(dt);
            Compare();
        }

        private void Note(string step)
        {
            steps.Add(step);
            if (steps.Count > 40)
                steps.RemoveAt(0);
        }

        private string Where(string what) =>
            $"seed {seed}, frame {frame}: {what}\n  after {string.Join("\n  ", steps)}";

        private void Compare()
        {
            foreach (var (rule, ours) in instances)
            {
                if (!ours.gameObject)
                    continue;
                string name = $"instance {rule.Serial} ({rule.Template.Path})";
                // A given-back instance is stopped with us, where the rules leave it playing on in its pool.
                var expected = (rule.IsShow, rule.IsCollected, rule.IsWaitCollect, rule.Running && !rule.IsCollected);
                var seen = (ours.activeSelf, ours.controller.isCollected, ours.isWaitCollect, ours.IsPlaying());
                Assert.True(expected == seen, Where($"{name} shown, pooled, marked, playing {expected} / {seen}"));
                // In the pool only the flags have to agree; where an idle instance rests and how
                // it is scaled is not compared.
                if (rule.IsCollected)
                    continue;
                Assert.True(
                    Same(rule.Place.Position, ours.transform.Position),
                    Where($"{name} at {rule.Place.Position} / {ours.transform.Position}")
                );
                // The template's length is measured between its nodes where the instance stands, which may be as far out
                // as the pools: a ten-thousandth of its length.
                Assert.True(
                    Vector3.Distance(rule.Place.Scale, ours.transform.LocalScale)
                        <= 1e-4f * MathF.Max(1, rule.Place.Scale.Length()),
                    Where($"{name} scaled {rule.Place.Scale} / {ours.transform.LocalScale}")
                );
            }
            // Stopped heads stay in this list, so each later comparison also checks that they are
            // still gone on both sides.
            foreach (var (rule, ours) in heads)
            {
                Assert.True(rule.Head.Exists == (bool)ours, Where("head there"));
                if (ours)
                    Assert.True(
                        Same(rule.Head.Position, ours.Transform.Position),
                        Where($"head at {rule.Head.Position} / {ours.Transform.Position}")
                    );
            }
            // An effect that is marked but not yet collected counts as lent, since it stays in
            // ActiveEffects until the next Pass. Idle has entries only for paths that were spawned
            // from, so the client is asked only for pools it should have by now.
            foreach (var (path, idle) in rules.Idle)
            {
                ObjectPool pool = EffectManager.Instance.poolManager.GetSubPool(path)!;
                int lent = rules.ActiveEffects.Count(e => e.Template.Path == path);
                Assert.True(
                    (lent, idle.Count) == (pool.ActiveCount, pool.InactiveCount),
                    Where($"pool {path} lent and idle {(lent, idle.Count)} / {(pool.ActiveCount, pool.InactiveCount)}")
                );
            }
        }

        private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

        /// <summary>
        /// There is no tolerance: both sides must give the same number, so even the order of a
        /// division and a multiplication in the rules matters. Equals also takes two NaNs as the
        /// same, which == does not.
        /// </summary>
        private static bool Same(float a, float b) => a.Equals(b);
    }
}
