namespace Lanes.Runtime;

/// <summary>Where particles are born and which way they set out. Up is the object's own.</summary>
public enum EmitterShape
{
    /// <summary>Within the radius, outward.</summary>
    Sphere,

    /// <summary>On a level disc, upward within the cone's angle.</summary>
    Cone,

    /// <summary>On a level circle, outward.</summary>
    Ring,
}

public enum ParticleFacing
{
    Camera,

    /// <summary>Drawn out along its velocity.</summary>
    Velocity,

    /// <summary>Lying level.</summary>
    Ground,
}

public sealed partial class ParticleSystem
{
    public bool PlaysOnEnable { get; set; } = true;
    public bool Loops { get; set; } = true;

    /// <summary>The seconds before it begins, and the seconds for which one round emits.</summary>
    public float Delay { get; set; }
    public float Duration { get; set; } = 1;

    /// <summary>Particles a second, and particles at the start of each round.</summary>
    public float Rate { get; set; } = 10;
    public int Burst { get; set; }
    public int MaxParticles { get; set; } = 200;

    public EmitterShape Shape { get; set; }
    public float Radius { get; set; }

    /// <summary>From the cone's axis to its side, in degrees.</summary>
    public float ConeAngle { get; set; } = 25;

    /// <summary>Whether particles stay behind when the object moves.</summary>
    public bool WorldSpace { get; set; }

    public Spread Lifetime { get; set; } = 1;
    public Spread Speed { get; set; } = 1;
    public Spread Size { get; set; } = 1;

    /// <summary>In degrees, and degrees a second.</summary>
    public Spread Angle { get; set; }
    public Spread Spin { get; set; }

    /// <summary>Each particle's colour lies between <see cref="Color"/> and this one.</summary>
    public Color? SecondColor { get; set; }
    public Color Color { get; set; } = Color.White;

    public Vector3 Acceleration { get; set; }

    /// <summary>The rate at which particles lose speed: 1 leaves about a third after a second.</summary>
    public float Drag { get; set; }

    /// <summary>Factors over a particle's life, from 0 to 1.</summary>
    public Curve? SizeOverLife { get; set; }
    public Gradient? ColorOverLife { get; set; }

    public ParticleFacing Facing { get; set; }

    /// <summary>With <see cref="ParticleFacing.Velocity"/>: the seconds of travel that a particle's length shows.</summary>
    public float Stretch { get; set; } = 0.05f;
}
