using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Draws with a <see cref="DrawBeeline"/> in a dash pattern of its own making.</summary>
public sealed class DrawCurve
{
    private const int textureSize = 256;

    private readonly DrawBeeline mUnit;

    public DrawCurve(DrawBeeline unit, Color color, float real, float imaginary)
    {
        mUnit = unit;
        GenerateTexture(color, real, imaginary);
    }

    /// <summary>The drawn share of one dash period.</summary>
    public float real { get; private set; }

    /// <summary>The blank share of one dash period.</summary>
    public float imaginary { get; private set; }
    public Color color { get; private set; }
    public Texture texture { get; } = new(textureSize, textureSize) { Repeats = true };

    public void GenerateTexture(Color color, float real, float imaginary)
    {
        (this.color, this.real, this.imaginary) = (color, real, imaginary);
        int lastDrawn = (int)(textureSize * real / (real + imaginary));
        Span<Color32> pixels = texture.Pixels;
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = i % textureSize <= lastDrawn ? color : Color.Clear;
        texture.MarkChanged();
        mUnit.SetTexture(texture);
    }

    public void Draw(Vector3 start, Vector3 end) => mUnit.Draw(start, end, real, imaginary, startCoord: 0);

    /// <summary>Draws nothing: only straight lines are supported.</summary>
    public void Draw(List<Vector3> points) { }

    public void Clear() => mUnit.Clear();

    public void Destroy() => mUnit.Destroy();
}
