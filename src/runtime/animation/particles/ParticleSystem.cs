/*
 * Simulates particles on the CPU and draws each as one quad. Every late frame calls Advance, which
 * moves the living, emits what the clock calls for and then measures the bounds that Draw later
 * uses for culling. Particles are stored in the object's space, or in world space when WorldSpace
 * is set, and Emit, Measure and Draw must agree on which. Stopping only ends emission, so a system
 * keeps advancing until its last particle has died.
 */
using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>Emits, moves and draws small quads. Systems that use one material share a draw.</summary>
public sealed partial class ParticleSystem : Renderer
{
    /// <summary>
    /// Shared by all systems and seeded with a constant, so the numbers one system draws depend on
    /// what the others drew before it.
    /// </summary>
    private static readonly Random Dice = new(1);

    private readonly List<Particle> _particles = [];

    // The share of a particle owed: a sum of a frame's worth at a time, so a whole one can come out a hair short of 1,
    // and a share that near to whole is given now.
    private double _owed;
    private const double OwedNearlyWhole = 1e-4;
    /// <summary>
    /// Radius of the bounds around _middle, in the space the particles are stored in; Draw scales
    /// it to world size.
    /// </summary>
    private float _reach;
    private Vector3 _middle;

    public bool IsEmitting { get; private set; }
    public bool IsPlaying => IsEmitting || _particles.Count > 0;
    public int Count => _particles.Count;

    // Kept in double: a looping emitter left playing for days would otherwise stop taking in a frame's length, and
    // emit nothing more.
    private double _elapsed;

    /// <summary>The seconds since it began to play.</summary>
    [NotSerialized]
    public float Elapsed
    {
        get => (float)_elapsed;
        // Moves only the clock: nothing is simulated or emitted for the time skipped.
        set => _elapsed = value;
    }

    /// <summary>Starts from the beginning, unless it is emitting already.</summary>
    public void Play()
    {
        if (!IsEmitting)
            (IsEmitting, _elapsed, _owed) = (true, 0, 0);
    }

    /// <summary>Emits no more; the particles that live play out.</summary>
    public void Stop() => IsEmitting = false;

    public void Clear() => _particles.Clear();

    public void Emit(int count)
    {
        Matrix4x4 birthplace = WorldSpace ? Transform.LocalToWorld : Matrix4x4.Identity;
        // What does not fit under MaxParticles is dropped, not owed for later. A count of zero or
        // less adds nothing.
        for (count = Math.Min(count, MaxParticles - _particles.Count); count > 0; count--)
        {
            (Vector3 position, Vector3 direction) = DrawStart();
            // Age starts at 0. In world space the object's scale goes into Size here, because Draw
            // then uses an identity matrix and adds none.
            _particles.Add(
                new Particle
                {
                    Position = Vector3.Transform(position, birthplace),
                    Velocity = Vector3.TransformNormal(direction * Speed.Draw(Dice), birthplace),
                    Color = Color.Lerp(Color, SecondColor ?? Color, Dice.NextSingle()),
                    Lifetime = Lifetime.Draw(Dice),
                    Size = Size.Draw(Dice) * LargestScale(birthplace),
                    Angle = float.DegreesToRadians(Angle.Draw(Dice)),
                    Spin = float.DegreesToRadians(Spin.Draw(Dice)),
                }
            );
        }
    }

    /// <summary>Moves on by some seconds, as every frame does.</summary>
    public void Advance(float seconds)
    {
        if (!IsPlaying)
            return;
        // Moving comes before emitting, so newborn particles are first drawn at their birthplace
        // with age 0.
        MoveParticles(seconds);
        if (IsEmitting)
            EmitDuring(_elapsed - Delay, _elapsed - Delay + seconds);
        _elapsed += seconds;
        Measure();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (PlaysOnEnable)
            Play();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Stop();
        Clear();
    }

    protected override void OnLateFrame() => Advance(FrameTime.Delta);

    private protected override void Draw(DrawPass pass)
    {
        if (_particles.Count == 0)
            return;
        Matrix4x4 toWorld = WorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        float scale = LargestScale(toWorld);
        Vector3 center = Vector3.Transform(_middle, toWorld);
        if (!IsSeenBy(pass, center, _reach * scale))
            return;

        foreach (ref Particle particle in CollectionsMarshal.AsSpan(_particles))
        {
            Vector3 position = Vector3.Transform(particle.Position, toWorld);
            (Vector3 right, Vector3 up) = Sides(pass, particle, position, toWorld, SizeOf(particle) * scale / 2);
            Color color = particle.Color * (ColorOverLife?.Evaluate(particle.Age / particle.Lifetime) ?? Color.White);
            pass.AddQuad(position, right, up, new Rect(0, 0, 1, 1), color);
        }
        Submit(pass, pass.TakeQuads(MaterialOrDefault), center);
    }

    private (Vector3, Vector3) Sides(
        DrawPass pass,
        in Particle particle,
        Vector3 position,
        in Matrix4x4 toWorld,
        float half
    )
    {
        // A particle at rest has no direction and would divide by zero below, so it is drawn
        // facing the camera instead.
        if (Facing == ParticleFacing.Velocity && particle.Velocity != default)
        {
            Vector3 velocity = Vector3.TransformNormal(particle.Velocity, toWorld);
            // The full length comes to size plus speed times Stretch: at speed 4 and Stretch 0.05,
            // a particle is 0.2 longer than its size.
            return (velocity * (half / velocity.Length() + Stretch / 2), pass.Across(position, velocity) * half);
        }
        (Vector3 right, Vector3 up) =
            Facing == ParticleFacing.Ground ? (Vector3.UnitX, Vector3.UnitZ) : (pass.Right, pass.Up);
        (float sin, float cos) = MathF.SinCos(particle.Angle);
        return ((right * cos + up * sin) * half, (up * cos - right * sin) * half);
    }

    private float SizeOf(in Particle particle) =>
        particle.Size * (SizeOverLife?.Evaluate(particle.Age / particle.Lifetime) ?? 1);

    private void MoveParticles(float seconds)
    {
        // The exponential makes drag independent of frame rate: two half steps slow by the same
        // factor as one whole step.
        float slowing = MathF.Exp(-Drag * seconds);
        Span<Particle> all = CollectionsMarshal.AsSpan(_particles);
        int alive = 0;
        foreach (ref Particle particle in all)
        {
            particle.Age += seconds;
            particle.Velocity = (particle.Velocity + Acceleration * seconds) * slowing;
            particle.Position += particle.Velocity * seconds;
            particle.Angle += particle.Spin * seconds;
            // Survivors are packed to the front in their order. The write index never passes the
            // read index, so no unread particle is overwritten.
            if (particle.Age < particle.Lifetime)
                all[alive++] = particle;
        }
        CollectionsMarshal.SetCount(_particles, alive);
    }

    private void EmitDuring(double from, double to)
    {
        // The floor keeps a zero Duration from dividing by zero below.
        double round = MathF.Max(Duration, 0.001f);
        if (!Loops && to >= round)
            (to, IsEmitting) = (round, false);
        // Time before the delay is over is negative here and emits nothing.
        from = Math.Max(from, 0);
        if (to <= from)
            return;

        // Counts the round starts in the span, including from but not to, so none bursts twice.
        // With rounds of 1 s, 0.9 to 1.0 gives 1 - 1 = 0, and 1.0 to 1.1 gives 2 - 1 = 1.
        int roundsBegun = (int)(Math.Ceiling(to / round) - Math.Ceiling(from / round));
        // At Rate 10, a frame of 0.25 s owes 2.5: two are emitted and 0.5 carries over, so the
        // next such frame emits three.
        _owed += Rate * (to - from);
        int due = (int)(_owed + OwedNearlyWhole);
        _owed -= due;
        Emit(Burst * roundsBegun + due);
    }

    private void Measure()
    {
        (Vector3 min, Vector3 max, float margin) = (new(float.MaxValue), new(float.MinValue), 0);
        foreach (ref Particle particle in CollectionsMarshal.AsSpan(_particles))
        {
            min = Vector3.Min(min, particle.Position);
            max = Vector3.Max(max, particle.Position);
            // A square quad's corner lies about 0.71 of its size from the centre, so a margin of
            // one size covers it at any angle.
            margin = MathF.Max(margin, SizeOf(particle));
        }
        (_middle, _reach) = ((min + max) / 2, Vector3.Distance(min, max) / 2 + margin);
    }

    private (Vector3 Position, Vector3 Direction) DrawStart()
    {
        (float z, float x) = float.SinCosPi(2 * Dice.NextSingle());
        var outward = new Vector3(x, 0, z);
        if (Shape == EmitterShape.Ring)
            return (outward * Radius, outward);

        float lowest = Shape == EmitterShape.Cone ? MathF.Cos(float.DegreesToRadians(ConeAngle)) : -1;
        // Height on the unit sphere is drawn evenly, which spreads directions evenly over its
        // surface; an evenly drawn angle would crowd them at the pole. A cone of 25 degrees draws
        // from about 0.906 to 1.
        float y = float.Lerp(lowest, 1, Dice.NextSingle());
        Vector3 direction = outward * MathF.Sqrt(1 - y * y) + Vector3.UnitY * y;
        // The roots keep positions from crowding the centre, since a disc's area grows with the
        // radius squared and a ball's volume with its cube.
        return Shape == EmitterShape.Cone
            ? (outward * Radius * MathF.Sqrt(Dice.NextSingle()), direction)
            : (direction * Radius * MathF.Cbrt(Dice.NextSingle()), direction);
    }
}
