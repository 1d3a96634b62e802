namespace Lanes.Runtime;

/// <summary>A message that the animator's object is sent when the clip passes a time.</summary>
public readonly record struct ClipEvent(float Time, string Method, string? Argument = null);

/// <summary>A stretch of movement. Tracks are named after a bone, or after the path of an object below the animator.</summary>
public sealed class AnimationClip : Asset
{
    /// <summary>In seconds.</summary>
    public float Length { get; set; } = 1;
    public bool Loops { get; set; }

    /// <summary>Whether movement slows into and out of each key.</summary>
    public bool Eased { get; set; } = true;
    public Dictionary<string, Track> Tracks { get; set; } = [];
    public List<ClipEvent> Events { get; set; } = [];

    public AnimationClip Move(string target, params TrackKey[] keys)
    {
        TrackOf(target).Move = keys;
        return this;
    }

    public AnimationClip Turn(string target, params TrackKey[] keys)
    {
        TrackOf(target).Turn = keys;
        return this;
    }

    public AnimationClip Scale(string target, params TrackKey[] keys)
    {
        TrackOf(target).Scale = keys;
        return this;
    }

    internal Motion MotionOf(string target, float time) =>
        Tracks.TryGetValue(target, out Track? track)
            ? track.At(Loops && Length > 0 ? time % Length : time, Eased)
            : Motion.None;

    private Track TrackOf(string target) =>
        Tracks.TryGetValue(target, out Track? track) ? track : Tracks[target] = new();

    private sealed class Kind() : JsonAssetKind<AnimationClip>(".clip.json");
}
