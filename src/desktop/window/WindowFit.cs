namespace Lanes.Desktop;

/// <summary>How large a window opens on a monitor: as asked where that fits, else smaller in the same shape.</summary>
internal static class WindowFit
{
    // What a window's title bar and the desktop's panels take of the monitor's height, which the window library does not
    // tell. The width has only the frame's border to spare.
    private const float SparedHeight = 0.1f;
    private const int SparedWidth = 16;

    /// <summary>The size to open at, and where its top-left corner goes to stand in the middle of the monitor.</summary>
    public static (int Width, int Height, int X, int Y) On(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return (width, height, 0, 0);

        float roomWidth = monitorWidth - SparedWidth;
        float roomHeight = monitorHeight * (1 - SparedHeight);
        float scale = Math.Min(1, Math.Min(roomWidth / width, roomHeight / height));
        int fittedWidth = Math.Max(1, (int)(width * scale));
        int fittedHeight = Math.Max(1, (int)(height * scale));
        return (
            fittedWidth,
            fittedHeight,
            Math.Max(0, (monitorWidth - fittedWidth) / 2),
            Math.Max(0, (monitorHeight - fittedHeight) / 2)
        );
    }
}
