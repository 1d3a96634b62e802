namespace BattleManager;

/// <summary>An axis-aligned box.</summary>
public sealed class AABB
{
    /// <summary>The minimum corner, then the maximum corner.</summary>
    public Vector3[] Bounds { get; } = new Vector3[2];

    /// <summary>Whether the ray passes through the box's ground rectangle between its origin and <paramref name="t"/>.</summary>
    public bool InsectRay(in Ray ray, float t)
    {
        float enterX = (Bounds[ray.Sign.X].X - ray.Origin.X) * ray.InverDir.X;
        float leaveX = (Bounds[1 - ray.Sign.X].X - ray.Origin.X) * ray.InverDir.X;
        float enterZ = (Bounds[ray.Sign.Z].Z - ray.Origin.Z) * ray.InverDir.Z;
        float leaveZ = (Bounds[1 - ray.Sign.Z].Z - ray.Origin.Z) * ray.InverDir.Z;
        if (enterZ > leaveX || enterX > leaveZ)
            return false;
        return MathF.Min(leaveX, leaveZ) < t && MathF.Max(enterX, enterZ) > 0;
    }
}
