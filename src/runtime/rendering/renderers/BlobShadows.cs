namespace Lanes.Runtime;

/// <summary>The cheapest of shadows: a soft spot on level ground. All of a camera's spots share one draw.</summary>
public static class BlobShadows
{
    private const float DefaultHeight = 0.03f;
    private const float DefaultDarkness = 0.35f;

    private static readonly Material Spot = new(Shader.BuiltIn("BlobShadow"));

    static BlobShadows() => World.Resetting += () => (Height, Darkness) = (DefaultHeight, DefaultDarkness);

    /// <summary>The height at which they lie: a little above the ground.</summary>
    public static float Height { get; set; } = DefaultHeight;
    public static float Darkness { get; set; } = DefaultDarkness;

    internal static void Add(DrawPass pass, Vector3 caster, float radius)
    {
        if (!Quality.BlobShadows)
            return;
        var shade = new Color(0, 0, 0, Darkness);
        pass.AddQuad(
            caster with
            {
                Y = Height,
            },
            Vector3.UnitX * radius,
            Vector3.UnitZ * radius,
            new Rect(0, 0, 1, 1),
            shade
        );
        pass.Add(pass.TakeQuads(Spot));
    }
}
