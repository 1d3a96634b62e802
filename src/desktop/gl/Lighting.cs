namespace Lanes.Desktop;

/// <summary>A light as shaders receive it.</summary>
internal readonly record struct Lighting(Vector4 Direction, Vector4 Color, Vector4 Sky, Vector4 Ground)
{
    /// <summary>Without a light, things show their plain colours.</summary>
    public static Lighting Of(Light? light) =>
        light == null
            ? new Lighting(Vector4.UnitY, default, Vector4.One, Vector4.One)
            : new Lighting(
                new Vector4(-light.Transform.Forward, light.PerPixel ? 1 : 0),
                light.Color.ToVector() * light.Intensity,
                light.Sky.ToVector(),
                light.Ground.ToVector()
            );
}
