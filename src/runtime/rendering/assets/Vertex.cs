using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>One corner of a mesh, laid out as the display and the bundles store it.</summary>
[StructLayout(LayoutKind.Sequential)]
public record struct Vertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    public Color32 Color;
    public byte Bone;
    public byte SecondBone;

    /// <summary>The share of <see cref="SecondBone"/> in the vertex's movement, out of 255.</summary>
    public byte SecondWeight;

    /// <summary>Free for the shader to interpret, out of 255: how much of a team's colour shows here, say.</summary>
    public byte Mask;

    public Vertex(Vector3 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
