namespace Lanes.Runtime;

/// <summary>What a clip, or a track's mixer, does during one run of a timeline.</summary>
public abstract class TimelineBehaviour
{
    /// <summary>Seconds since the clip's start.</summary>
    public float Time { get; internal set; }
    public float Length { get; internal set; }

    /// <summary>The clip's share in its track's blend: 0 outside the clip, and below 1 while it fades.</summary>
    public float Weight { get; internal set; }

    /// <summary>For a mixer: the behaviours of its track's clips, by start.</summary>
    public ReadOnlySpan<TimelineBehaviour> Inputs => Mixed;

    internal TimelineBehaviour[] Mixed { get; set; } = [];

    /// <summary>The timeline has entered the clip.</summary>
    public virtual void OnPlay() { }

    /// <summary>Each frame within the clip, and once more at its very end. A mixer's comes every frame, after the clips'.</summary>
    public virtual void OnFrame(SceneObject? binding) { }

    /// <summary>The run is over.</summary>
    public virtual void OnDestroyed() { }
}
