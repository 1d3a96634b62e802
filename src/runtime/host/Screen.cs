namespace Lanes.Runtime;

/// <summary>The size of the picture, in pixels.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1334;
    public static int Height { get; private set; } = 750;
    public static Vector2 Size => new(Width, Height);

    public static void Resize(int width, int height) => (Width, Height) = (Math.Max(width, 1), Math.Max(height, 1));
}
