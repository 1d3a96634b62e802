namespace BattleManager;

/// <summary>
/// A point or direction: X runs along the lanes, Z across them, Y up. The order of every float operation here is
/// part of the rules, since client and server must round alike.
/// </summary>
public struct Vector3(float x, float y, float z) : IEquatable<Vector3>
{
    public static readonly Vector3 zero = new(0, 0, 0);
    public static readonly Vector3 one = new(1, 1, 1);
    public static readonly Vector3 unitX = new(1, 0, 0);
    public static readonly Vector3 unitY = new(0, 1, 0);
    public static readonly Vector3 unitZ = new(0, 0, 1);
    public static readonly Vector3 up = new(0, 1, 0);
    public static readonly Vector3 down = new(0, -1, 0);
    public static readonly Vector3 right = new(1, 0, 0);
    public static readonly Vector3 left = new(-1, 0, 0);
    public static readonly Vector3 forward = new(0, 0, -1);
    public static readonly Vector3 backward = new(0, 0, 1);

    public float X = x;
    public float Y = y;
    public float Z = z;

    public static Vector3 Zero => zero;
    public static Vector3 Up => up;
    public static Vector3 Right => right;
    public static Vector3 Forward => forward;

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static Vector3 operator -(Vector3 a) => new(-a.X, -a.Y, -a.Z);

    public static Vector3 operator *(Vector3 a, float scale) => new(a.X * scale, a.Y * scale, a.Z * scale);

    public static Vector3 operator *(float scale, Vector3 a) => a * scale;

    public static Vector3 operator /(Vector3 a, float divisor) => a * (1 / divisor);

    public static bool operator ==(Vector3 a, Vector3 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    public static float Distance(Vector3 a, Vector3 b) => MathF.Sqrt(DistanceSquared(a, b));

    public static float DistanceSquared(in Vector3 a, in Vector3 b)
    {
        float dx = a.X - b.X;
        float dy = a.Y - b.Y;
        float dz = a.Z - b.Z;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>The zero vector has no direction: its components come back as NaN.</summary>
    public static Vector3 Normalize(Vector3 value) => value / value.Length();

    /// <summary>Never overshoots, and the last step lands exactly on the target.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 offset = target - current;
        float distance = offset.Length();
        if (distance <= maxDistanceDelta || distance == 0)
            return target;
        return current + offset / distance * maxDistanceDelta;
    }

    public readonly float LengthSquared() => X * X + Y * Y + Z * Z;

    public readonly float Length() => MathF.Sqrt(LengthSquared());

    public void Normalize() => this = Normalize(this);

    /// <summary>The snapshot's form. Truncated before scaling: it carries whole units, in hundredths.</summary>
    public readonly MsgDef.Vector TransVector() =>
        new()
        {
            x = (int)X * 100,
            y = (int)Y * 100,
            z = (int)Z * 100,
        };

    public readonly bool Equals(Vector3 other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Vector3 other && this == other;

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    public override readonly string ToString() => FormattableString.Invariant($"({X}, {Y}, {Z})");
}
