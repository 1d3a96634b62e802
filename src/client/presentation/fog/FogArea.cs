namespace Lanes.Client;

/// <summary>A rectangle of fog cells, its bounds included.</summary>
public readonly record struct FogArea(int xMin, int xMax, int zMin, int zMax)
{
    /// <summary>Whether the unit gives light from within the area, and from which cell.</summary>
    internal bool IsLitBy(BattleFogOfWarUnit unit, int columns, out int x, out int z)
    {
        (z, x) = Math.DivRem(unit.index, columns);
        return unit.unveil && x >= xMin && x <= xMax && z >= zMin && z <= zMax;
    }

    internal static bool IsOutsideEllipse(int dx, int dz, int rangeX, int rangeZ) =>
        dx * dx * rangeZ * rangeZ + dz * dz * rangeX * rangeX > rangeX * rangeX * rangeZ * rangeZ;
}
