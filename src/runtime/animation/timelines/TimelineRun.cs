/*
 * Wraps each clip of the given tracks in a cue, and keeps the mixer of each track that makes one.
 * Everything is built in the constructor; End then tells the clips' behaviours before the mixers
 * that blend them.
 */
namespace Lanes.Runtime;

/// <summary>The behaviours of one run of a timeline, from its play to its stop.</summary>
internal sealed class TimelineRun
{
    public TimelineRun(List<TimelineTrack> tracks)
    {
        List<TimelineCue> all = [];
        foreach (TimelineTrack track in tracks)
        {
            // In order of start, so that a cue's neighbours are those in time; the first and last
            // clip get a default for the missing one.
            TimelineClip[] clips = [.. track.Clips.OrderBy(clip => clip.Start)];
            TimelineCue[] cues =
            [
                .. clips.Select(
                    (clip, i) =>
                        new TimelineCue(track, clip, clips.ElementAtOrDefault(i - 1), clips.ElementAtOrDefault(i + 1))
                ),
            ];
            all.AddRange(cues);
            if (track.CreateMixer() is not { } mixer)
                continue;
            mixer.Mixed = Array.ConvertAll(cues, cue => cue.Behaviour);
            Mixers.Add((track, mixer));
        }
        // The sort is stable, which keeps equal starts in track order.
        Cues = [.. all.OrderBy(cue => cue.Clip.Start)];
    }

    /// <summary>By start; of those that start together, by track.</summary>
    public TimelineCue[] Cues { get; }
    public List<(TimelineTrack Track, TimelineBehaviour Mixer)> Mixers { get; } = [];

    public void End()
    {
        foreach (TimelineCue cue in Cues)
            cue.Behaviour.OnDestroyed();
        foreach (var (_, mixer) in Mixers)
            mixer.OnDestroyed();
    }
}
