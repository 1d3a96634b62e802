namespace Lanes.Runtime;

public record struct GradientKey(float Time, Color Color);

/// <summary>A colour over time, blended between its keys. It never changes, so it can be shared.</summary>
public sealed class Gradient(params IEnumerable<GradientKey> keys)
{
    private readonly GradientKey[] _keys = [.. keys.OrderBy(key => key.Time)];

    /// <summary>The colours spread evenly from 0 to 1.</summary>
    public static Gradient Of(params Color[] colors) =>
        new(colors.Select((color, i) => new GradientKey(i / MathF.Max(1, colors.Length - 1), color)));

    public Color Evaluate(float time)
    {
        for (var i = 1; i < _keys.Length; i++)
        {
            var (from, to) = (_keys[i - 1], _keys[i]);
            if (time < to.Time)
                return Color.Lerp(from.Color, to.Color, Maths.InverseLerp(from.Time, to.Time, time));
        }
        return _keys.Length == 0 ? Color.White : _keys[^1].Color;
    }
}
