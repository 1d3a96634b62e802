using Lanes.Runtime;

namespace GameStory;

/// <summary>A story clip whose behaviour is handed the clip.</summary>
public abstract class StoryAsset<T> : TimelineClip
    where T : StoryPlayable, new()
{
    public override TimelineBehaviour CreateBehaviour()
    {
        var behaviour = new T();
        behaviour.SetClipData(this);
        return behaviour;
    }
}

public abstract class StoryPlayable : TimelineBehaviour
{
    public virtual void SetClipData(TimelineClip clipData) { }

    /// <summary>How much of the clip has played, from 0 to 1. A clip without length is over at once.</summary>
    public float GetNormalizedTime() => Length > 0 ? Time / Length : 1;
}
