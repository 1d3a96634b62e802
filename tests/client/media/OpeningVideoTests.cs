/*
 * Checks that the game waits for its opening video, and which devices pass over their videos. The
 * launcher tests launch a client, set the launcher's fields before the first step, and then step
 * until GameEngine says it is running. The device test boots its client instead, once the device
 * has its model, and asks the script and the player's filter for their answers.
 */
using System.Numerics;
using Game.Component;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

public sealed class OpeningVideoTests
{
    [Fact]
    public void A_launcher_that_needs_its_video_starts_the_game_only_after_it()
    {
        using TestClient client = new TestClient(MediaGallery.Content()).Launch();
        GameLauncher launcher = Scene.FindFirst<GameLauncher>()!;
        MediaPlayer player = launcher.cgPlayer = launcher.SceneObject.AddComponent<MediaPlayer>();
        List<MediaEvent> events = [];
        // Subscribed before the first step, so that the list also holds the earliest events.
        player.Reported += (_, kind, _) => events.Add(kind);
        (player.SourcePath, launcher.m_NeedPlayCG) = ("intro", true);

        client.StepUntil(() => GameEngine.Instance.mIsRunning);

        // Stepping stops once the game runs, so the list can end with FinishedPlaying only if the
        // game waited for the video's end.
        Assert.Equal(
            [MediaEvent.ReadyToPlay, MediaEvent.Started, MediaEvent.FirstFrameReady, MediaEvent.FinishedPlaying],
            events
        );
    }

    // The launcher heeds only the kinds that start or show its video; every other kind ends it, one that no player
    // reports too, as a script may hand it any number.
    [Theory]
    [InlineData(MediaEvent.MetaDataReady, false)]
    [InlineData(MediaEvent.Started, false)]
    [InlineData(MediaEvent.Closing, false)]
    [InlineData(MediaEvent.SubtitleChange, false)]
    [InlineData(MediaEvent.Error, true)]
    [InlineData(MediaEvent.Unstalled, true)]
    [InlineData((MediaEvent)10, true)]
    [InlineData((MediaEvent)(-1), true)]
    public void The_launchers_video_ends_on_every_kind_but_those_it_ignores(MediaEvent kind, bool ends)
    {
        using TestClient client = new TestClient(MediaGallery.Content()).Launch();
        GameLauncher launcher = Scene.FindFirst<GameLauncher>()!;
        launcher.m_NeedPlayCG = true;
        client.Step();

        // The event is handed over directly and without a player, so the launcher has only the
        // kind to go by.
        launcher.OnCgEvent(null, kind, MediaError.None);

        if (ends)
            client.StepUntil(() => GameEngine.Instance.mIsRunning);
        else
        {
            // That a game does not start can only be shown by waiting, so a long run has to stand
            // for never.
            client.Run(30);
            Assert.False(GameEngine.Instance.mIsRunning);
        }
    }

    [Fact]
    public void On_Windows_the_launcher_wakes_its_video_player_and_waits_for_that()
    {
        using TestClient client = new TestClient(MediaGallery.Content()).Launch();
        SystemDefine.IS_TESSEL_STANDALONE_WIN = true;
        GameLauncher launcher = Scene.FindFirst<GameLauncher>()!;
        SceneObject holder = RectTransform.Create("Opening", launcher.Transform).SceneObject;
        SceneObject skip = RectTransform.Create("BtnSkip", holder.Transform).SceneObject;
        // Switched off before the component is added, so that the player first wakes when the
        // launcher switches its holder on, with the settings below already in place.
        holder.SetActive(false);
        UIVideoPlayer screen = launcher.cgUIVideoPlayer = holder.AddComponent<UIVideoPlayer>();
        (screen.videoName, screen.videoSize, screen.AwakePlay) = ("intro", new Vector2(320, 160), true);
        launcher.m_NeedPlayCG = true;

        // The inner player may be null until the screen wakes; the pattern counts that as not
        // playing yet.
        client.StepUntil(() => screen.VideoPlayer is { IsPlaying: true });
        Assert.True(skip.ActiveSelf);
        client.StepUntil(() => GameEngine.Instance.mIsRunning);
        Assert.False(skip.ActiveSelf);
    }

    /// <summary>
    /// The second row expects two different answers: on Windows the script's CG is not skipped,
    /// while CheckFilter still answers true for the listed model. The third row shows that the
    /// beginning of a listed name is not enough.
    /// </summary>
    [Theory]
    [InlineData("Simulated Low-End Device", false, true, true)]
    [InlineData("Simulated Low-End Device", true, false, true)]
    [InlineData("Simulated", false, false, false)]
    public void A_listed_device_skips_its_CGs_except_on_Windows(
        string model,
        bool windows,
        bool skips,
        bool playerSkips
    )
    {
        using var client = new TestClient(MediaGallery.Content());
        client.Device.Model = model;
        client.Boot();
        SystemDefine.IS_TESSEL_STANDALONE_WIN = windows;

        client.Lua("Gallery.cg('intro')");

        // No step is taken after the call, so a skip must have told both the script and the client
        // within the call itself, while a CG that plays has told neither yet.
        Assert.Equal(skips ? "lua client" : "", client.Eval<string>("Gallery.story()"));
        Assert.Equal(playerSkips, UIVideoPlayer.CheckFilter());
    }
}
