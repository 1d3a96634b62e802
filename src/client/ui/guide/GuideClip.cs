using Lanes.Runtime;

namespace GameGuide;

/// <summary>One step of the guide: plays its object's timeline as soon as the object is made.</summary>
public sealed class GuideClip : Component
{
    [NotSerialized]
    public TimelineDirector? PlayableDirector { get; set; }

    public void Pause() => PlayableDirector?.Pause();

    /// <summary>Ends the step. The script hears of the end now, and again when the object is destroyed.</summary>
    public void Pass()
    {
        PlayableDirector?.Stop();
        GuideDirector.Instance.OnEndClip(this);
    }

    protected override void OnWake()
    {
        PlayableDirector = RequireComponent<TimelineDirector>();
        PlayableDirector.Play();
        GuideDirector.Instance.OnPlayClip(this);
    }

    protected override void OnDestroyed() => GuideDirector.Existing?.OnEndClip(this);
}
