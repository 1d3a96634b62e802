using System.Numerics;

namespace Lanes.Client;

/// <summary>A snapshot carries lengths as whole hundredths of a unit.</summary>
internal static class WireVectors
{
    public const int Scale = 100;

    /// <summary>Cut toward zero, as the server cuts them before it scales them.</summary>
    public static Vector3 ToWholeUnits(this MsgDef.Vector? sent) =>
        sent is null ? default : new Vector3(sent.x / Scale, sent.y / Scale, sent.z / Scale);
}
