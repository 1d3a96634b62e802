namespace Lanes.Runtime;

/// <summary>One live speck of a particle system. Its angle and spin are in radians.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Angle;
    public float Spin;
}
