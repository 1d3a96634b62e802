/*
 * Compares two vectors by the distance between them, within a hundredth, so rounding passes.
 */
using System.Numerics;

namespace Lanes.Runtime.Tests;

internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"Expected {expected}, got {actual}.");
}
