using Lanes.Runtime;
using Xunit.Abstractions;

namespace Lanes.Client.Tests;

/// <summary>
/// The frames of the screens where the player mostly watches, counted by bytes as the crowded battle's are: a frame
/// between the simulation's steps allocates at most 16 KB, and little comes back every frame.
/// </summary>
public sealed class QuietFrameGarbageTests(ITestOutputHelper output) : GameTest
{
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 300;

    [Fact]
    public void The_idle_menu_allocates_next_to_nothing_a_frame()
    {
        using var bytes = new FrameBytes().Measure(WarmUpFrames, MeasuredFrames, Frame);
        output.WriteLine($"menu: {bytes}");
        bytes.AssertAtMost(256);
    }

    [Fact]
    public void The_test_clients_own_look_at_the_log_after_a_frame_allocates_nothing()
    {
        // Every count of a frame's bytes is taken around the client's step, and so holds this look too.
        client.Step(WarmUpFrames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int look = 0; look < MeasuredFrames; look++)
            client.Step(0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_duels_frames_between_steps_allocate_little()
    {
        Enter("skirmish");
        using var bytes = new FrameBytes().Measure(WarmUpFrames, MeasuredFrames, Frame, BetweenSteps, NoteSteps);
        output.WriteLine($"duel: {bytes}");
        bytes.AssertAtMost(1536);
    }

    [Fact]
    public void A_lesson_with_the_guides_pointer_and_hole_allocates_little_a_frame()
    {
        Enter("tutorial");
        Click("welcome/bubble/next");
        Await("step/pick");
        using var bytes = new FrameBytes().Measure(WarmUpFrames, MeasuredFrames, Frame, BetweenSteps, NoteSteps);
        output.WriteLine($"lesson: {bytes}");
        bytes.AssertMeanAtMost(1536);
    }

    [Fact]
    public void The_result_panel_allocates_next_to_nothing_a_frame()
    {
        Enter("skirmish");
        PlayOut();
        using var bytes = new FrameBytes().Measure(WarmUpFrames, MeasuredFrames, Frame);
        output.WriteLine($"result: {bytes}");
        bytes.AssertAtMost(256);
    }

    [Fact]
    public void A_battles_frames_while_its_window_is_resized_allocate_at_most_16_KB_each()
    {
        Enter("three_lanes");
        // The largest window first, so that the view's lists have the room that it needs; then its edge dragged in, a
        // pixel a frame, every text's letters drawn at each new size.
        (int width, int height) = (Screen.DefaultWidth + 600, Screen.DefaultHeight + 340);
        Screen.Resize(width, height);
        try
        {
            using var bytes = new FrameBytes().Measure(
                WarmUpFrames,
                MeasuredFrames,
                Frame,
                BetweenSteps,
                () =>
                {
                    NoteSteps();
                    Screen.Resize(--width, --height);
                }
            );
            output.WriteLine($"resized: {bytes}");
            bytes.AssertAtMost(1536);
        }
        finally
        {
            Screen.Resize(Screen.DefaultWidth, Screen.DefaultHeight);
        }
    }

    private int steps;

    private void Frame() => client.Step();

    private void NoteSteps() => steps = Field.baseBattle!.FrameCount;

    private bool BetweenSteps() => Field.baseBattle!.FrameCount == steps;
}
