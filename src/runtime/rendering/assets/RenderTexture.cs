namespace Lanes.Runtime;

/// <summary>
/// A texture that a camera draws into. Its picture lives on the display: <see cref="Graphics.Capture()"/> reads it back.
/// </summary>
public sealed class RenderTexture(int width, int height) : Texture(width, height)
{
    public const int CubeFaces = 6;

    /// <summary>Whether it has six faces, in the order +x, -x, +y, -y, +z, -z.</summary>
    public bool IsCube { get; private init; }

    public static RenderTexture Cube(int size) => new(size, size) { IsCube = true };
}
