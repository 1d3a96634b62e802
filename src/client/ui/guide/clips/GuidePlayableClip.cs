using Lanes.Runtime;

namespace GameGuide;

/// <summary>A guide clip whose behaviour is handed the clip and its length.</summary>
public abstract class GuidePlayableClip<T> : TimelineClip
    where T : GuidePlayableBehaviour, new()
{
    /// <summary>Content may set it; nothing reads it.</summary>
    public bool auto;

    public override TimelineBehaviour CreateBehaviour()
    {
        var behaviour = new T();
        behaviour.SetClipData(this, Length);
        return behaviour;
    }
}

public abstract class GuidePlayableBehaviour : TimelineBehaviour
{
    public float duration;

    public virtual void SetClipData(TimelineClip clipData, float duration) => this.duration = duration;
}
