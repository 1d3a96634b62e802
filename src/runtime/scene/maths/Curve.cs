namespace Lanes.Runtime;

/// <summary>A point of a curve, with the slopes at which the curve arrives and leaves. An infinite slope is a step.</summary>
public record struct CurveKey(float Time, float Value, float InSlope = 0, float OutSlope = 0);

/// <summary>A value over time: cubic between its keys, level beyond them. It never changes, so it can be shared.</summary>
public sealed class Curve(params IEnumerable<CurveKey> keys)
{
    private readonly CurveKey[] _keys = [.. keys.OrderBy(key => key.Time)];

    public IReadOnlyList<CurveKey> Keys => _keys;

    public float EndTime => _keys.Length == 0 ? 0 : _keys[^1].Time;

    public static Curve Constant(float value) => new(new CurveKey(0, value));

    public static Curve Linear(float startTime, float startValue, float endTime, float endValue) =>
        Through(new(startTime, startValue), new(endTime, endValue));

    /// <summary>Straight lines through (time, value) points given in order.</summary>
    public static Curve Through(params Vector2[] points)
    {
        return new(points.Select((point, i) => new CurveKey(point.X, point.Y, SlopeAfter(i - 1), SlopeAfter(i))));

        float SlopeAfter(int i) =>
            i < 0 || i + 1 >= points.Length ? 0 : (points[i + 1].Y - points[i].Y) / (points[i + 1].X - points[i].X);
    }

    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
            return 0;
        if (time <= _keys[0].Time)
            return _keys[0].Value;
        for (var i = 1; i < _keys.Length; i++)
            if (time < _keys[i].Time)
                return Between(_keys[i - 1], _keys[i], time);
        return _keys[^1].Value;
    }

    private static float Between(CurveKey from, CurveKey to, float time)
    {
        if (!float.IsFinite(from.OutSlope) || !float.IsFinite(to.InSlope))
            return from.Value;
        var span = to.Time - from.Time;
        var t = (time - from.Time) / span;
        var bend = t * (1 - t) * span * ((1 - t) * from.OutSlope - t * to.InSlope);
        return Maths.SmoothStep(from.Value, to.Value, t) + bend;
    }
}
