using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Addresses that the scripts set. The client itself reads only the game server's.</summary>
public static class GameIPAddress
{
    static GameIPAddress() => World.Resetting += Reset;

    public static string? gameSocketIP { get; set; }
    public static int gameSocketPort { get; set; }
    public static string? httpServerIP { get; set; }
    public static int httpServerPort { get; set; }
    public static string? downloadURL { get; set; }

    private static void Reset()
    {
        gameSocketIP = httpServerIP = downloadURL = null;
        gameSocketPort = httpServerPort = 0;
    }
}
