namespace Lanes.Runtime;

/// <summary>A row of clips that act on one object.</summary>
[Serializable, ChosenByType]
public class TimelineTrack
{
    public SceneObject? Binding { get; set; }
    public List<TimelineClip> Clips { get; set; } = [];

    /// <summary>A track that blends its clips gives the behaviour that does it.</summary>
    public virtual TimelineBehaviour? CreateMixer() => null;
}
