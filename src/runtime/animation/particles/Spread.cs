namespace Lanes.Runtime;

/// <summary>A value that each particle draws for itself, evenly between two bounds.</summary>
[Serializable]
public record struct Spread(float Min, float Max)
{
    public static implicit operator Spread(float value) => new(value, value);

    internal readonly float Draw(Random random) => float.Lerp(Min, Max, random.NextSingle());
}
