namespace Lanes.Runtime;

/// <summary>A clip in one run of its timeline: its behaviour, its fades, and whether it is still to come.</summary>
internal sealed class TimelineCue
{
    private readonly TimelineTrack _track;
    private readonly float _fadeIn;
    private readonly float _fadeOut;
    private bool _isInside;
    private bool _isPassed;

    public TimelineCue(TimelineTrack track, TimelineClip clip, TimelineClip? before, TimelineClip? after)
    {
        (_track, Clip, Behaviour) = (track, clip, clip.CreateBehaviour());
        Behaviour.Length = clip.Length;
        _fadeIn = MathF.Max(clip.FadeIn, before?.End - clip.Start ?? 0);
        _fadeOut = MathF.Max(clip.FadeOut, clip.End - after?.Start ?? 0);
    }

    public TimelineClip Clip { get; }
    public TimelineBehaviour Behaviour { get; }

    /// <summary>The time has jumped: what lies behind it is not played.</summary>
    public void Seek(float time) => _isPassed = Clip.End < time;

    /// <summary>Takes the clip to a time; true when it is to be shown. A clip that a long frame leapt over still is, once.</summary>
    public bool MoveTo(float time, float timelineEnd, out bool entered)
    {
        bool wasInside = _isInside;
        bool hasBegun = time >= Clip.Start;
        _isInside = hasBegun && (time < Clip.End || Clip.End >= timelineEnd);
        bool isShown = _isInside || hasBegun && !_isPassed;
        _isPassed = hasBegun && !_isInside;
        entered = isShown && !wasInside;

        Behaviour.Time = time >= Clip.End ? Clip.Length : MathF.Max(time - Clip.Start, 0);
        Behaviour.Weight = _isInside ? Ramp(Behaviour.Time, _fadeIn) * Ramp(Clip.Length - Behaviour.Time, _fadeOut) : 0;
        return isShown;
    }

    public void Show() => Behaviour.OnFrame(_track.Binding.OrNull());

    private static float Ramp(float distance, float fade) => fade > 0 ? Maths.Clamp01(distance / fade) : 1;
}
