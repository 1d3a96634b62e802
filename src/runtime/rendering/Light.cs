namespace Lanes.Runtime;

/// <summary>
/// Sunlight along its object's forward axis, with the ambient light that goes with it. A renderer is lit by one light:
/// the latest enabled whose mask holds its layer.
/// </summary>
public sealed class Light : Component
{
    private static readonly List<Light> Lit = [];

    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 0.7f;

    /// <summary>The ambient light on surfaces that face up, and on those that face down.</summary>
    public Color Sky { get; set; } = new(0.5f, 0.52f, 0.58f, 1);
    public Color Ground { get; set; } = new(0.3f, 0.28f, 0.26f, 1);
    public int CullingMask { get; set; } = ~0;

    /// <summary>Passed on to shaders, which may light more finely for it.</summary>
    public bool PerPixel { get; set; }

    internal static Light? On(int layer)
    {
        for (int i = Lit.Count - 1; i >= 0; i--)
        {
            if ((Lit[i].CullingMask & 1 << layer) != 0)
                return Lit[i];
        }
        return null;
    }

    protected override void OnEnabled() => Lit.Add(this);

    protected override void OnDisabled() => Lit.Remove(this);
}
