using System.Text.Json;

namespace Lanes.Runtime;

/// <summary>A track's value at a time in seconds.</summary>
public readonly record struct TrackKey(float Time, Vector3 Value)
{
    public static implicit operator TrackKey((float Time, float X, float Y, float Z) key) =>
        new(key.Time, new Vector3(key.X, key.Y, key.Z));

    /// <summary>Content writes [time, x, y, z].</summary>
    public static TrackKey FromJson(JsonElement json) =>
        ShortForms.Read(json, typeof(Vector4)) is Vector4 key ? (key.X, key.Y, key.Z, key.W) : default(TrackKey);
}

/// <summary>How far a bone or an object is from its rest.</summary>
internal readonly record struct Motion(Vector3 Move, Quaternion Turn, Vector3 Scale)
{
    public static readonly Motion None = new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public static Motion Lerp(in Motion from, in Motion to, float share) =>
        new(
            Vector3.Lerp(from.Move, to.Move, share),
            Quaternion.Lerp(from.Turn, to.Turn, share),
            Vector3.Lerp(from.Scale, to.Scale, share)
        );
}

/// <summary>The keys of one bone or object, in order of time and relative to its rest.</summary>
[Serializable]
public sealed class Track
{
    public TrackKey[] Move { get; set; } = [];

    /// <summary>Degrees about x, y and z. Each runs from key to key by itself, so 0 to 360 is a whole turn.</summary>
    public TrackKey[] Turn { get; set; } = [];
    public TrackKey[] Scale { get; set; } = [];

    internal Motion At(float time, bool eased)
    {
        Vector3 turn = Vector3.DegreesToRadians(ValueAt(Turn, time, eased, Vector3.Zero));
        return new Motion(
            ValueAt(Move, time, eased, Vector3.Zero),
            Quaternion.CreateFromYawPitchRoll(turn.Y, turn.X, turn.Z),
            ValueAt(Scale, time, eased, Vector3.One)
        );
    }

    private static Vector3 ValueAt(TrackKey[] keys, float time, bool eased, Vector3 rest)
    {
        if (keys.Length == 0)
            return rest;
        int next = 0;
        while (next < keys.Length && keys[next].Time <= time)
            next++;
        if (next == 0 || next == keys.Length)
            return keys[Math.Max(next - 1, 0)].Value;

        (TrackKey from, TrackKey to) = (keys[next - 1], keys[next]);
        float share = (time - from.Time) / (to.Time - from.Time);
        return Vector3.Lerp(from.Value, to.Value, eased ? share * share * (3 - 2 * share) : share);
    }
}
