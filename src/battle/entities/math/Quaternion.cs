/*
 * Normalises, adds and divides rotations held as a vector part in X, Y, Z and a scalar part in W;
 * sums are not brought back to unit length.
 */
namespace BattleManager;

/// <summary>A rotation in space.</summary>
public record struct Quaternion(float X, float Y, float Z, float W)
{
    public static readonly Quaternion identity = new(0, 0, 0, 1);

    private readonly float LengthSquared => X * X + Y * Y + Z * Z + W * W;

    public static Quaternion Normalize(Quaternion q)
    {
        // All zeros give an infinite scale, and zero times infinity makes each component NaN.
        float scale = 1 / MathF.Sqrt(q.LengthSquared);
        return new Quaternion(q.X * scale, q.Y * scale, q.Z * scale, q.W * scale);
    }

    public static void Normalize(ref Quaternion q, out Quaternion result) => result = Normalize(q);

    public static Quaternion operator +(Quaternion a, Quaternion b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W);

    public static Quaternion operator /(Quaternion a, Quaternion b)
    {
        // The inverse is the conjugate over the squared length, so b need not have unit length.
        float scale = 1 / b.LengthSquared;
        var inverse = new Quaternion(-b.X * scale, -b.Y * scale, -b.Z * scale, b.W * scale);
        // The product is a times the inverse, in that order; swapping them flips the cross
        // product.
        return new Quaternion(
            a.X * inverse.W + inverse.X * a.W + (a.Y * inverse.Z - a.Z * inverse.Y),
            a.Y * inverse.W + inverse.Y * a.W + (a.Z * inverse.X - a.X * inverse.Z),
            a.Z * inverse.W + inverse.Z * a.W + (a.X * inverse.Y - a.Y * inverse.X),
            a.W * inverse.W - (a.X * inverse.X + a.Y * inverse.Y + a.Z * inverse.Z)
        );
    }
}
