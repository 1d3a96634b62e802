using Game.Component;
using Lanes.Runtime;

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
        player.Reported += (_, kind, _) => events.Add(kind);
        (player.SourcePath, launcher.m_NeedPlayCG) = ("intro", true);

        client.StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Equal(
            [MediaEvent.ReadyToPlay, MediaEvent.Started, MediaEvent.FirstFrameReady, MediaEvent.FinishedPlaying],
            events
        );
    }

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

        Assert.Equal(skips ? "lua client" : "", client.Eval<string>("Gallery.story()"));
        Assert.Equal(playerSkips, UIVideoPlayer.CheckFilter());
    }
}
