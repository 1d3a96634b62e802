namespace Lanes.Runtime;

/// <summary>The size in pixels of what is drawn to. The host keeps it up to date.</summary>
public static class Screen
{
    public const int DefaultWidth = 1334;
    public const int DefaultHeight = 750;

    static Screen() => World.Resetting += () => Resize(DefaultWidth, DefaultHeight);

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;
    public static Vector2 Size => new(Width, Height);

    /// <summary>A wish that the display should not sleep. The desktop host leaves that to the player's own settings.</summary>
    public static bool KeepAwake { get; set; }

    /// <summary>For the host: the game wants this width and height, in full screen or not.</summary>
    public static event Action<int, int, bool>? ResolutionRequested;

    public static void Resize(int width, int height) => (Width, Height) = (Math.Max(1, width), Math.Max(1, height));

    /// <summary>Passes the wish to the host; without a window it is granted at once.</summary>
    public static void RequestResolution(int width, int height, bool fullScreen)
    {
        if (ResolutionRequested is { } host)
            host(width, height, fullScreen);
        else
            Resize(width, height);
    }
}
