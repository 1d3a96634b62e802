namespace Lanes.Runtime;

/// <summary>A stretch of a track. It holds only settings: each run of the timeline asks it for a fresh behaviour.</summary>
[Serializable, ChosenByType]
public abstract class TimelineClip
{
    /// <summary>In seconds, like every time here. A clip without length happens once.</summary>
    public float Start { get; set; }
    public float Length { get; set; }

    /// <summary>Where a clip overlaps its neighbour, they cross-fade over at least the overlap.</summary>
    public float FadeIn { get; set; }
    public float FadeOut { get; set; }

    public float End => Start + Length;

    public abstract TimelineBehaviour CreateBehaviour();
}
