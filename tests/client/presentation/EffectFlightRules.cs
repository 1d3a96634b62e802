/*
 * Models pooled effects so that a test can run them in step with the client. A spawn takes a
 * hidden instance from the idle stack of its path, a movement may be set on it, and then it is
 * shown and its clock started. A frame is Pass and then Move: Pass ages the active effects and
 * takes back marked ones, and Move carries bullets, curves, chain heads, attachments and beams.
 * Stopping only sets a mark, which the next Pass acts on. Movement objects stay on their instance
 * from one use to the next, so Uses and the Enabled flags tell the uses apart.
 */
using System.Numerics;

namespace Lanes.Client.Tests;

/// <summary>
/// The effect manager, its pools and the movements that fly effects between units, written out once more from their
/// rules alone, with nothing of the components: rows, templates, pooled instances, controllers and the projectile,
/// curve, attach, beam and chain-hop movements over frames of a given scaled length.
/// </summary>
internal sealed class EffectFlightRules
{
    public const float LineHeight = 12;
    public const float ParabolaRise = 0.8f;

    /// <summary>
    /// A CameraRange of 0 makes a spawn by id depend on the view; with other values the point does
    /// not matter. A BaseEffect above 0 is the id of the row used instead while this row's path is
    /// listed in IncompletePaths.
    /// </summary>
    public sealed record Row(
        string Id,
        string Path,
        int CameraRange = 1,
        int BaseEffect = 0,
        bool IsDestroyMusic = false
    );

    /// <summary>A template of the effect package; without nodes it carries no beam component.</summary>
    public sealed record Template(
        string Path,
        float Duration,
        bool LoopType,
        bool UnSpawnActive = false,
        Vector3? NodeCenter = null,
        Vector3? NodeTarget = null,
        Vector3? Scale = null
    );

    /// <summary>A transform of the world: a unit's body, a point, or the head of a chain projectile.</summary>
    public sealed class Place
    {
        public Vector3 Position;
        public Vector3 Forward = Vector3.UnitZ;
        public Vector3 Scale = Vector3.One;
        public bool Exists = true;

        public void LookAt(Vector3 point)
        {
            Vector3 d = point - Position;
            if (d.LengthSquared() > 1e-12f)
                Forward = Vector3.Normalize(d);
        }
    }

    public sealed class Effect(int serial, Template template)
    {
        public readonly int Serial = serial;
        public readonly Template Template = template;
        public readonly Place Place = new() { Scale = template.Scale ?? Vector3.One };
        /// <summary>
        /// Starts as true so that the first Show(e, false) in Spawn is a change and not an early
        /// return; with UnSpawnActive that call also switches Active off.
        /// </summary>
        public bool IsShow = true;
        public bool IsWaitCollect;
        public bool IsCollected;
        /// <summary>
        /// Counts the returns to the pool. A holder that noted the value at its spawn can tell
        /// later whether the instance is still in the same use: noted 2 and now 3 means it has been
        /// given back since.
        /// </summary>
        public int Uses;
        public bool Active = true;
        public bool LoopNow;
        public float LifeTime;
        public float Elapsed;
        public bool Running;
        public Bullet? Bullet;
        public Curve? Curve;
        public Attach? Attach;
        public Beam? Beam;
    }

    public readonly Dictionary<string, Row> Rows = [];
    public readonly Dictionary<string, Template> Package = [];
    public readonly HashSet<string> IncompletePaths = [];
    public bool BattleRoot = true;
    public Func<Vector3, bool> InView = _ => true;

    /// <summary>
    /// Our readings that differ from the letter of the rules: a movement is switched off when its instance goes back to
    /// its pool, where a curve that ends there would mark the instance, and its next spawn would be taken back at once,
    /// and an attachment or a beam of an earlier use would carry the next use of the instance off to its old ends; a
    /// returned instance takes back the scale it was made with, where a beam's next use would be drawn stretched;
    /// a hop's beam is shown where the head stands before it is stretched, where it would be shown wherever its pool
    /// left it and the fog would judge it there for the rest of its play;
    /// and a finished hop of a chain projectile is left alone once its instance has been given back, where it would be
    /// played on in the hands of its next user.
    /// </summary>
    public bool Ours = true;

    public readonly List<Effect> ActiveEffects = [];
    public readonly Dictionary<string, Stack<Effect>> Idle = [];
    public readonly List<Effect> Instances = [];
    public readonly List<ChainHop> Heads = [];
    public readonly List<string> Errors = [];

    public bool CheckOutRange(float effectZ, float targetZ) => BattleRoot && MathF.Abs(effectZ - targetZ) > LineHeight;

    // ---- spawning and the pools ----

    public Effect? Spawn(Row row)
    {
        // The base row replaces the asked one only in battle and only one step deep: the base's
        // own BaseEffect is not looked at. A base id without a row ends the spawn with null and no
        // error noted.
        if (row.BaseEffect > 0 && BattleRoot && IncompletePaths.Contains(row.Path))
        {
            if (
                !Rows.TryGetValue(row.BaseEffect.ToString(System.Globalization.CultureInfo.InvariantCulture), out var b)
            )
                return null;
            row = b;
        }
        if (!Idle.TryGetValue(row.Path, out var idle))
        {
            if (!Package.TryGetValue(row.Path, out var template))
            {
                Errors.Add("没有对应的对象池：" + row.Path);
                return null;
            }
            // The first spawn of a path makes its stack with a single instance and takes it at
            // once; later spawns make another only when the stack is empty. The instance given
            // back last is lent first, and a test that pairs instances depends on that order.
            idle = new Stack<Effect>();
            idle.Push(Make(template));
            Idle[row.Path] = idle;
        }
        Effect e = idle.Count > 0 ? idle.Pop() : Make(Package[row.Path]);
        Show(e, false);
        e.IsCollected = false;
        ActiveEffects.Add(e);
        return e;
    }

    private Effect Make(Template template)
    {
        var e = new Effect(Instances.Count, template);
        Instances.Add(e);
        return e;
    }

    public Effect? Spawn(string id, Vector3 at) =>
        Rows.TryGetValue(id, out var row) && (row.CameraRange != 0 || InView(at)) ? Spawn(row) : null;

    public Effect? Spawn(string id, Vector3 a, Vector3 b) =>
        Rows.TryGetValue(id, out var row) && (row.CameraRange != 0 || InView(a) || InView(b)) ? Spawn(row) : null;

    public Effect? PlayEffectOnVector3(string id, Vector3 at, float duration)
    {
        if (Spawn(id, at) is not Effect e)
            return null;
        e.Place.Position = at;
        Show(e, true);
        Play(e, duration);
        return e;
    }

    public Bullet? PlayBullet(string id, Vector3 start, Place? target, float offsetY, int type, float speed)
    {
        if (target is null || !target.Exists)
            return null;
        if (Spawn(id, start, target.Position) is not Effect e)
            return null;
        e.Bullet ??= new Bullet(this, e);
        // The start must be set before BeginMove, which measures direction, flight time and arc
        // from the place of the effect.
        e.Place.Position = start;
        e.Bullet.BeginMove(target, offsetY, type, speed);
        Show(e, true);
        StartConfigured(e);
        return e.Bullet;
    }

    public Effect? PlayEffectWithBezier(string id, float duration, Vector3[] points)
    {
        // There is no view check here, so a curve is spawned wherever its points lie. The clock
        // started below runs on the template's length and not on duration: a 3 second curve on a
        // 0.5 second template that does not loop is taken back before its end.
        if (points.Length == 0 || !Rows.TryGetValue(id, out var row) || Spawn(row) is not Effect e)
            return null;
        e.Curve ??= new Curve(this, e);
        e.Curve.Start(duration, points);
        e.Place.Position = points[0];
        Show(e, true);
        StartConfigured(e);
        return e;
    }

    public Effect? PlayEffectWithBezier(string id, float duration, float[] coordinates)
    {
        // Whole-number division drops one or two trailing numbers: 7 coordinates give 2 points,
        // and 2 give none, for which the other overload returns null.
        var points = new Vector3[coordinates.Length / 3];
        for (int i = 0; i < points.Length; i++)
            points[i] = new(coordinates[3 * i], coordinates[3 * i + 1], coordinates[3 * i + 2]);
        return PlayEffectWithBezier(id, duration, points);
    }

    /// <summary>
    /// Spawns no effect yet: the head flies to its first target alone, and a beam comes only with
    /// ChangeMoveTarget.
    /// </summary>
    public ChainHop PlayLinkBullet(string id, Place start, Place target, float speed)
    {
        var head = new ChainHop(this, id, start.Position, target, speed);
        Heads.Add(head);
        return head;
    }

    public Attach AttachTo(Effect e, Place target)
    {
        e.Attach ??= new Attach(this, e);
        e.Attach.Target = target;
        e.Attach.Enabled = true;
        return e.Attach;
    }

    /// <summary>A beam between two places, when the template carries its two nodes.</summary>
    public Beam? LinkDouble(Effect e, Place? target, Place? dest)
    {
        if (e.Template.NodeCenter is null || e.Template.NodeTarget is null)
            return null;
        e.Beam ??= new Beam(this, e);
        e.Beam.Set(target, dest);
        return e.Beam;
    }

    public void StopEffect(Effect? e)
    {
        if (e is null)
            return;
        e.Elapsed = 0;
        e.Running = false;
        e.IsWaitCollect = true;
    }

    /// <summary>
    /// Unlike StopEffect this leaves the clock as it is, so the effect still counts as running
    /// after the Pass that takes it back.
    /// </summary>
    public void UnSpawn(Effect e) => e.IsWaitCollect = true;

    /// <summary>
    /// Effects in play are dropped without being given back: their Uses and IsCollected stay as
    /// they are, and Move still goes over them through Instances.
    /// </summary>
    public void Clear()
    {
        ActiveEffects.Clear();
        Idle.Clear();
    }

    // ---- the controller ----

    public static void Play(Effect e, float duration)
    {
        // A duration above 0.0001 replaces the template's length and also ends its looping; at
        // 0.0001 or below the template decides. A looping template played for 2 seconds ends after
        // them, and played with 0 it goes on.
        if (duration > 0.0001f)
        {
            e.LoopNow = false;
            e.LifeTime = duration;
        }
        else
        {
            e.LoopNow = e.Template.LoopType;
            e.LifeTime = e.Template.Duration;
        }
        e.Elapsed = 0;
        e.Running = true;
    }

    public static void StartConfigured(Effect e) => Play(e, 0);

    private static void UpdateTime(Effect e, float dt)
    {
        // A life of 0 or less never runs out, so such an effect lasts until something stops it.
        if (!e.Running || e.LoopNow || e.LifeTime <= 0)
            return;
        e.Elapsed += dt;
        // The life must be exceeded, not just reached: a life of 0.4 with frames of 0.2 stands at
        // 0.4 after the second frame and ends on the third.
        if (e.LifeTime < e.Elapsed)
            e.Running = false;
    }

    public static void Show(Effect e, bool value)
    {
        if (value == e.IsShow)
            return;
        e.IsShow = value;
        if (e.Template.UnSpawnActive)
            e.Active = value;
    }

    // ---- the frame ----

    /// <summary>The manager's pass over its active effects, from the last to the first.</summary>
    public void Pass(float dt)
    {
        // Backwards, because RemoveAt shifts the later entries down: going forwards would skip the
        // effect after each one removed.
        for (int i = ActiveEffects.Count - 1; i >= 0; i--)
        {
            Effect e = ActiveEffects[i];
            if (e.IsWaitCollect)
            {
                ActiveEffects.RemoveAt(i);
                Show(e, false);
                e.IsCollected = true;
                e.Uses++;
                if (Ours)
                {
                    SwitchOffMovements(e);
                    e.Place.Scale = e.Template.Scale ?? Vector3.One;
                }
                if (Idle.TryGetValue(e.Template.Path, out var idle))
                    idle.Push(e);
                e.IsWaitCollect = false;
                continue;
            }
            UpdateTime(e, dt);
            // An effect whose life ran out is marked here and given back by the next Pass, so it
            // stays lent for one more frame, and Move still carries it in this one.
            if (!e.Running)
                StopEffect(e);
        }
    }

    private static void SwitchOffMovements(Effect e)
    {
        if (e.Bullet is { } bullet)
            bullet.Enabled = false;
        if (e.Curve is { } curve)
            curve.Enabled = false;
        if (e.Attach is { } attach)
            attach.Enabled = false;
        if (e.Beam is { } beam)
            beam.Enabled = false;
    }

    /// <summary>
    /// The movements of every instance whose object is on, pooled or not: those that fly first, and those that follow
    /// what the others moved after them.
    /// </summary>
    public void Move(float dt)
    {
        foreach (var e in Instances.Where(e => e.Active && !(Ours && e.IsCollected)))
        {
            e.Bullet?.Update(dt);
            e.Curve?.Update(dt);
        }
        foreach (var h in Heads.ToArray())
            h.Update(dt);
        foreach (var e in Instances.Where(e => e.Active && !(Ours && e.IsCollected)))
        {
            e.Attach?.Update();
            // Beam.Update does not look at Enabled itself, so a beam that was switched off is held
            // back here; Attach.Update makes that check on its own.
            if (e.Beam is { Enabled: true } beam)
                beam.Update();
        }
    }

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        // The negated test catches NaN as well as zero and negative steps, and the point stays. A
        // longer way is cut to the step: from (0, 0, 0) towards (3, 0, 4) with step 2, length 5
        // gives (1.2, 0, 1.6). A way no longer than the step ends exactly on the goal, so nothing
        // flies past it.
        if (!(step > 0))
            return from;
        Vector3 d = to - from;
        float length = d.Length();
        if (length <= step || length == 0)
            return to;
        return from + d / length * step;
    }

    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        if (!(step > 0))
            return from;
        Vector2 d = to - from;
        float length = d.Length();
        if (length <= step || length == 0)
            return to;
        return from + d / length * step;
    }

    // ---- the movements ----

    public sealed class Bullet(EffectFlightRules rules, Effect effect)
    {
        public const int Null = 0,
            Directional = 1,
            Parabola = 2,
            CircleRound = 3;

        public int Type;
        public float Speed;
        public float OffsetY;
        public Place? Target;
        public bool Enabled;
        /// <summary>
        /// The last aim within reach. BeginMove does not reset it, so Aim can fall back on one from
        /// an earlier flight; on a new bullet it is the origin.
        /// </summary>
        public Vector3 EndPos;
        public float G = -98;
        public Vector2 MoveY;
        public Vector2 CurXZ,
            TarXZ;
        public float SpeedXZ,
            SpeedY,
            UseTime;

        private Place Me => effect.Place;

        public void BeginMove(Place? target, float offsetY, int type, float speed)
        {
            Target = target;
            OffsetY = offsetY;
            Speed = speed;
            // Speed is a divisor in StartParabola, so 0 or less must not reach it: such a speed
            // turns the type into Null, which sits on the aim from the next update on.
            Type = speed <= 0 ? Null : type;
            if (target is null || !target.Exists)
            {
                rules.Errors.Add("BeginMove() , target is null !");
                return;
            }
            Me.LookAt(Vector3.Zero);
            switch (Type)
            {
                case Parabola:
                    StartParabola();
                    break;
                case CircleRound:
                    break;
                default:
                    Me.LookAt(target.Position);
                    break;
            }
            Enabled = true;
        }

        public Vector3 Aim()
        {
            // The aim follows its target only while both are on one line. Once the target is more
            // than 12 away in Z, the last EndPos is kept and the bullet flies on to there.
            if (!rules.CheckOutRange(Me.Position.Z, Target!.Position.Z))
                EndPos = Target.Position + new Vector3(0, OffsetY, 0);
            return EndPos;
        }

        private void StartParabola()
        {
            Vector3 aim = Aim();
            MoveY = new(Me.Position.Y, aim.Y);
            // The time is the straight distance over the speed. Its lower bound keeps the
            // divisions below from dividing by zero when start and aim are one point.
            UseTime = MathF.Max(Vector3.Distance(Me.Position, aim) / Speed, 0.00001f);
            CurXZ = new(Me.Position.X, Me.Position.Z);
            Vector3 again = Aim();
            TarXZ = new(again.X, again.Z);
            SpeedXZ = (CurXZ - TarXZ).Length() / UseTime;
            SpeedY = SpeedXZ * ParabolaRise;
            // Solves height = start + SpeedY * t + G * t * t / 2 for the G that brings the arc to
            // the aim's height at UseTime. With start (0, 0, 0), aim (10, 0, 0) and speed 5:
            // UseTime is 2, SpeedXZ 5, SpeedY 4 and G (0 - 0 - 8) * 2 / 4 = -4.
            G = (aim.Y - MoveY.X - SpeedY * UseTime) * 2 / (UseTime * UseTime);
        }

        private Vector3 NextParabolaPoint(Vector3 from, float dt, bool advance)
        {
            // The ground part follows the target as it moves, while the height keeps the G worked
            // out at the start.
            Vector3 aim = Aim();
            TarXZ = new(aim.X, aim.Z);
            Vector2 ground = MoveTowards(new Vector2(from.X, from.Z), TarXZ, SpeedXZ * dt);
            // Uses SpeedY before it changes, which is exact for a constant G. In the example of
            // StartParabola half a second gives 0 + 2 - 0.5 = 1.5 and leaves SpeedY at 2; the next
            // half gives 1.5 + 1 - 0.5 = 2, the top.
            float height = from.Y + SpeedY * dt + 0.5f * G * dt * dt;
            if (advance)
                SpeedY += G * dt;
            return new(ground.X, height, ground.Y);
        }

        public void Update(float dt)
        {
            if (!Enabled || Target is null || !Target.Exists)
                return;
            switch (Type)
            {
                case Directional:
                {
                    Vector3 aim = Aim();
                    Me.Position = MoveTowards(Me.Position, aim, Speed * dt);
                    Me.LookAt(aim);
                    break;
                }
                case Parabola:
                {
                    Me.Position = NextParabolaPoint(Me.Position, dt, true);
                    // Faces the point one more frame of the same length ahead. This look must not
                    // advance, or SpeedY would take up G twice in one frame.
                    Me.LookAt(NextParabolaPoint(Me.Position, dt, false));
                    break;
                }
                case Null:
                    Me.Position = Aim();
                    break;
                // A type of no kind faced its target at the start and is moved by none of the four.
            }
        }

        public void Stop()
        {
            Target = null;
            Enabled = false;
            rules.StopEffect(effect);
        }
    }

    public sealed class Curve(EffectFlightRules rules, Effect effect)
    {
        public bool Enabled;
        public float Duration;
        public float Elapsed;
        public Vector3[] Waypoints = [];

        public void Start(float duration, Vector3[] points)
        {
            Waypoints = points;
            Duration = duration;
            Enabled = true;
            Duration = MathF.Max(Duration, 0.001f);
            Elapsed = 0;
        }

        public void Update(float dt)
        {
            if (!Enabled)
                return;
            Elapsed += dt;
            float t = Math.Clamp(Elapsed / Duration, 0, 1);
            if (Waypoints.Length == 0)
                return;
            if (t >= 1)
            {
                MoveTo(Waypoints[^1]);
                Enabled = false;
                Elapsed = 0;
                rules.StopEffect(effect);
                return;
            }
            // Waypoints is the caller's own array and the loops overwrite their points, so they
            // work on a copy. Each round blends neighbours and leaves one point fewer: (0, 0, 0),
            // (2, 4, 0), (4, 0, 0) at t 0.5 become (1, 2, 0), (3, 2, 0) and then (2, 2, 0). A
            // single point needs no round.
            var points = (Vector3[])Waypoints.Clone();
            for (int n = points.Length; n > 1; n--)
            for (int i = 0; i < n - 1; i++)
                points[i] = Vector3.Lerp(points[i], points[i + 1], t);
            MoveTo(points[0]);
        }

        private void MoveTo(Vector3 p)
        {
            // The way just covered gives the facing, so it is taken before the position is
            // overwritten; with no way covered the facing stays.
            Vector3 d = p - effect.Place.Position;
            effect.Place.Position = p;
            effect.Place.LookAt(p + d);
        }
    }

    public sealed class Attach(EffectFlightRules rules, Effect effect)
    {
        public bool Enabled;
        public Place? Target;

        public void Update()
        {
            if (!Enabled)
                return;
            if (Target is null || !Target.Exists)
            {
                Enabled = false;
                rules.StopEffect(effect);
                return;
            }
            effect.Place.Position = Target.Position;
        }
    }

    public sealed class Beam(EffectFlightRules rules, Effect effect)
    {
        public Place? Target,
            Dest;
        public Vector3 DefaultScale;
        public float DeltaDev;
        public bool Enabled;

        public void Set(Place? target, Place? dest)
        {
            Enabled = true;
            Target = target;
            Dest = dest;
            DefaultScale = effect.Place.Scale;
            effect.Place.Scale = Vector3.One;
            // Scale per unit of distance: nodes 2 apart give 0.5, so places 10 apart stretch the
            // beam to 5 in Z. The two nodes must not coincide.
            DeltaDev = 1 / Vector3.Distance(effect.Template.NodeTarget!.Value, effect.Template.NodeCenter!.Value);
            Update();
        }

        public void Update()
        {
            // A beam with a lost end stays as it was last drawn and is not stopped here; its
            // effect ends by its own clock.
            if (!effect.IsShow || Target is null || Dest is null || !Target.Exists || !Dest.Exists)
                return;
            if (rules.CheckOutRange(Target.Position.Z, Dest.Position.Z))
            {
                rules.StopEffect(effect);
                Target = null;
                Dest = null;
                Enabled = false;
                return;
            }
            effect.Place.Position = Target.Position;
            effect.Place.LookAt(Dest.Position);
            effect.Place.Scale = new(
                DefaultScale.X,
                DefaultScale.Y,
                Vector3.Distance(Target.Position, Dest.Position) * DeltaDev
            );
        }
    }

    /// <summary>The head of a chain projectile: a place of its own, not pooled, that leaves a beam behind each hop.</summary>
    public sealed class ChainHop(EffectFlightRules rules, string effectId, Vector3 start, Place target, float speed)
    {
        public readonly Place Head = new() { Position = start };
        public Place? Target = target;
        public float Speed = speed;
        public Effect? Current;
        public int CurrentUse;
        public Beam? CurrentBeam;
        public bool Enabled = true;

        public void Update(float dt)
        {
            if (!Enabled || !Head.Exists || Target is null || !Target.Exists)
                return;
            Head.Position = MoveTowards(Head.Position, Target.Position, Speed * dt);
        }

        public void ChangeMoveTarget(Place? newTarget, float speed)
        {
            // The beam drawn last may have run out, been marked or gone on to another use. Under
            // Ours this hop may move and replay it only while none of that has happened.
            bool current =
                Current is not null
                && (!rules.Ours || Current.Uses == CurrentUse && !Current.IsWaitCollect && Current.Running);
            // Where the head stood when its target vanished: the end of this hop and the start of the next.
            Place? reached = Target is { Exists: false } ? new Place { Position = Head.Position } : Target;
            if (current && CurrentBeam is not null)
            {
                // Until now the beam ended at the flying head. It is fixed to the end of the hop,
                // because the head goes on with the next beam, and below it is given one more
                // second to play.
                CurrentBeam.Dest = reached;
                CurrentBeam.Update();
            }
            if (current)
                Play(Current!, 1);
            if (newTarget is null || !newTarget.Exists)
            {
                rules.Errors.Add("BeginMove() , target is null !");
                return;
            }
            Speed = speed;
            // The view check looks at the new target. When nothing is spawned the head keeps its
            // old Target, though at the new speed.
            Current = rules.Spawn(effectId, newTarget.Position);
            if (Current is not Effect e)
                return;
            CurrentUse = e.Uses;
            if (rules.Ours)
            {
                e.Place.Position = Head.Position;
                Show(e, true);
                StartConfigured(e);
            }
            // The new beam runs from the end of the last hop to the head itself, so Move stretches
            // it as the head flies.
            CurrentBeam = rules.LinkDouble(e, reached, Head);
            Target = newTarget;
            if (rules.Ours)
                return;
            Show(e, true);
            StartConfigured(e);
        }

        public void Stop()
        {
            Target = null;
            Enabled = false;
            // Under another use count the instance has been given back and may be lent to someone
            // else, so it must not be stopped from here.
            if (Current is not null && (!rules.Ours || Current.Uses == CurrentUse))
                rules.StopEffect(Current);
            Current = null;
            Head.Exists = false;
            rules.Heads.Remove(this);
        }
    }
}
