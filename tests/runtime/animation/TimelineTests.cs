/*
 * Steps a director through eight frames of 0.3 s, each longer than the shortest clip, and checks
 * which clips began, in what order, and whether it still plays. Each Mark creates a Marker that
 * adds the clip's name to one shared list when played.
 */
namespace Lanes.Runtime.Tests;

public sealed class TimelineTests
{
    private sealed class Mark(List<string> played, string name) : TimelineClip
    {
        public override TimelineBehaviour CreateBehaviour() => new Marker(() => played.Add(name));
    }

    private sealed class Marker(Action onPlay) : TimelineBehaviour
    {
        public override void OnPlay() => onPlay();
    }

    [Theory]
    [InlineData(TimelineEnd.Stop, 0, "a b c", false)]
    [InlineData(TimelineEnd.Hold, 0, "a b c", true)]
    [InlineData(TimelineEnd.Loop, 0, "a b c a b c a b", true)]
    [InlineData(TimelineEnd.Stop, 0.2f, "c", false)]
    public void Long_frames_skip_no_clip_but_setting_the_time_does(
        TimelineEnd atEnd,
        float from,
        string order,
        bool goesOn
    )
    {
        using var world = new HeadlessWorld();
        List<string> played = [];
        var director = new SceneObject().AddComponent<TimelineDirector>();
        // The track that holds "a" comes last, yet "a" is expected first: the order follows start
        // times, not tracks.
        director.Tracks =
        [
            new()
            {
                Clips = [new Mark(played, "b") { Start = 0.1f }, new Mark(played, "c") { Start = 0.7f, Length = 0.3f }],
            },
            new() { Clips = [new Mark(played, "a") { Length = 0.05f }] },
        ];
        (director.AtEnd, director.Time) = (atEnd, from);
        director.Play();

        // The frames cover 2.4 s and "c" ends at 0.7 + 0.3 = 1 s, so Loop goes round twice and
        // then reaches "a" and "b" again by 0.4 s.
        for (int frame = 0; frame < 8; frame++)
            World.Step(0.3f);

        Assert.Equal((order, goesOn), (string.Join(' ', played), director.IsPlaying));
    }
}
