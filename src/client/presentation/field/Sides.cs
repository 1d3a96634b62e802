using BattleManager;

namespace Lanes.Client;

/// <summary>The two sides, by the numbers under which events and scripts pass them.</summary>
internal static class Sides
{
    public const int Left = (int)GroupDef.Left;
    public const int Right = (int)GroupDef.Right;

    /// <summary>Even players are on the left, odd ones on the right.</summary>
    public static int Of(int playerID) => (playerID & 1) + 1;
}
