/*
 * Blends fixed hashes of the four whole-number points around a position, linearly along x and then
 * y.
 */
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Value noise between -1 and 1.</summary>
public static class NoiseUtil
{
    private const int factorX = 1619;
    private const int factorZ = 6971;
    private const int factorSeed = 1013;

    public static float Hash(int x, int z)
    {
        int n = (z * factorZ + x * factorX + factorSeed) & int.MaxValue;
        n ^= n >> 13;
        // The mask keeps the dividend from 0 to 2^31 - 1, so the result runs from 1 down to -1.
        return 1 - ((n * (n * n * 60493 + 19990303) + 1376312589) & int.MaxValue) / (float)(1 << 30);
    }

    public static float GetValue(float x, float y)
    {
        // Floor, not a plain cast: -0.25 needs cell -1 and fraction 0.75.
        int left = (int)MathF.Floor(x);
        int near = (int)MathF.Floor(y);
        return Maths.Lerp(AlongRow(near), AlongRow(near + 1), y - near);

        float AlongRow(int z) => Maths.Lerp(Hash(left, z), Hash(left + 1, z), x - left);
    }
}
