using System.Text.Json;

namespace Lanes.Runtime;

/// <summary>A value that each particle draws for itself, evenly between two bounds.</summary>
public record struct Spread(float Min, float Max)
{
    public static implicit operator Spread(float value) => new(value, value);

    /// <summary>Content writes one number, or two in a list.</summary>
    public static Spread FromJson(JsonElement json) =>
        ShortForms.Read(json, typeof(Vector2)) is Vector2 bounds ? new Spread(bounds.X, bounds.Y) : default;

    internal readonly float Draw(Random random) => float.Lerp(Min, Max, random.NextSingle());
}
