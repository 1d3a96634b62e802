using Game.Component;
using Lanes.Peers;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class VideoTests : GalleryTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_CG_shows_its_pictures_upright_with_sound_and_then_calls_the_script_and_the_client(bool windows)
    {
        SystemDefine.IS_TESSEL_STANDALONE_WIN = windows;
        var speakers = new MemorySoundOutput();
        AudioMixer.Output = speakers;

        VideoPlayer player = PlayToEnd("intro");

        Assert.Equal("lua client", Heard);
        Assert.True(player.Texture!.GetPixel(160, 150) is { R: > 0.9f, B: < 0.1f });
        Assert.True(player.Texture.GetPixel(160, 10) is { R: < 0.1f, B: > 0.9f });
        float secondsHeard = speakers.Samples.Count(sample => sample != 0) / 2f / AudioMixer.SampleRate;
        Assert.InRange(secondsHeard, 0.45f, 0.55f);
    }

    [Fact]
    public void Sound_samples_that_are_no_number_play_as_silence()
    {
        var speakers = new MemorySoundOutput();
        AudioMixer.Output = speakers;
        // Every hundredth sample is no number.
        const string Sound = "aevalsrc='if(mod(n\\,100)\\,0.5*sin(n/8)\\,log(-1))':s=48000:d=0.5";
        Download(
            "intro",
            MediaGallery.Mp4($"color=red:s=64x64:d=0.5[out0];{Sound}[out1]", "-c:a", "pcm_f32le", "-f", "mov")
        );

        PlayToEnd("intro");

        Assert.Contains(speakers.Samples, sample => sample != 0);
        Assert.All(speakers.Samples, sample => Assert.True(float.IsFinite(sample)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_that_begins_between_its_key_pictures_plays_to_its_end(bool windows)
    {
        SystemDefine.IS_TESSEL_STANDALONE_WIN = windows;
        // With open groups of pictures, the decoder says that a picture which the first ones lean on is missing, and
        // shows every picture all the same.
        byte[] whole = MediaGallery.Mp4(
            "testsrc=s=320x160:d=2[out0];sine=440:d=2[out1]",
            "-x264-params",
            "open-gop=1:keyint=12:bframes=3"
        );
        Download("intro", MediaGallery.CopyFrom(whole, 0.7));

        PlayToEnd("intro");

        Assert.Equal("lua client", Heard);
        Assert.Null(SceneObject.Find("Still"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_downloaded_copy_wins(bool windows)
    {
        SystemDefine.IS_TESSEL_STANDALONE_WIN = windows;
        Download("intro", MediaGallery.Mp4("color=lime:s=64x400:d=0.1"));

        VideoPlayer player = PlayToEnd("intro");

        Assert.StartsWith("file:///", player.Url);
        Assert.True(player.Texture!.GetPixel(player.Texture.Width / 2, 80) is { G: > 0.9f, R: < 0.1f });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_CG_that_was_hidden_midway_still_ends_and_then_stays_ended(bool windows)
    {
        SystemDefine.IS_TESSEL_STANDALONE_WIN = windows;
        SceneObject cg = client.Eval<UICG>("Gallery.cg('intro')").SceneObject;
        client.StepUntil(() => cg.GetComponentInChildren<VideoPlayer>() is { IsPlaying: true });
        VideoPlayer player = cg.GetComponentInChildren<VideoPlayer>()!;

        Blink();
        client.StepUntil(() => Heard == "lua client");
        Blink();
        player.Play();
        Assert.False(player.IsPlaying);

        void Blink()
        {
            cg.SetActive(false);
            cg.SetActive(true);
        }
    }

    [Fact]
    public void A_web_address_plays_and_one_without_a_video_is_logged_and_finishes()
    {
        using var server = new WebServer();
        byte[] video = MediaGallery.Mp4("color=lime:s=64x64:d=0.1");
        server.Map("/news.mp4", _ => new Reply(video));

        VideoPlayer player = PlayToEnd($"{server.Url}/news.mp4");
        Assert.True(player.Texture!.GetPixel(32, 32) is { G: > 0.9f, R: < 0.1f });

        client.AllowError("gone.mp4").Lua("Gallery.heard = {}");
        PlayToEnd($"{server.Url}/gone.mp4");
        Assert.Single(client.Errors);
    }

    [Theory]
    [InlineData("garbage", false)]
    [InlineData("garbage", true)]
    [InlineData("cut", false)]
    [InlineData("cut_heard", false)]
    [InlineData("cut_heard", true)]
    [InlineData("absent", true)]
    public void A_bad_file_is_logged_and_finishes(string name, bool windows)
    {
        SystemDefine.IS_TESSEL_STANDALONE_WIN = windows;
        Download("garbage", [.. "This is no video."u8]);
        byte[] whole = MediaGallery.Mp4("testsrc=d=1");
        Download("cut", whole[..(whole.Length * 4 / 5)]);

        // With sound beside the pictures, ffmpeg says that the end is missing but exits as if all were well.
        byte[] heard = MediaGallery.Mp4("testsrc=s=320x160:d=1[out0];sine=440:d=1[out1]");
        Download("cut_heard", heard[..(heard.Length * 7 / 10)]);
        client.AllowError("Cannot play the video");

        PlayToEnd(name);

        Assert.Equal("lua client", Heard);
        Assert.Contains($"{name}.mp4", Assert.Single(client.Errors));
        Assert.Equal(!windows, SceneObject.Find("Still") is not null);
    }

    // ffmpeg waits to open a pipe until something writes into it, which nothing does: the CG never ended.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pipe_in_place_of_the_downloaded_video_is_logged_and_finishes(bool windows)
    {
        SystemDefine.IS_TESSEL_STANDALONE_WIN = windows;
        DirectoryInfo folder = Directory.CreateDirectory($"{AppConst.HotfixDir}GameVideo");
        System.Diagnostics.Process.Start("mkfifo", [Path.Combine(folder.FullName, "intro.mp4")]).WaitForExit();
        client.AllowError("Cannot play the video");

        PlayToEnd("intro");

        Assert.Equal("lua client", Heard);
        Assert.Contains("intro.mp4", Assert.Single(client.Errors));
    }

    [Fact]
    public void Without_ffmpeg_a_CG_is_logged_and_finishes()
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", client.DataFolder);
        try
        {
            client.AllowError("Videos need ffmpeg");
            PlayToEnd("intro");
            Assert.Single(client.Errors);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }

    [Fact]
    public void A_video_size_that_no_texture_can_have_is_logged_and_finishes()
    {
        SystemDefine.IS_TESSEL_STANDALONE_WIN = true;
        client.AllowError("Cannot play the video intro").Lua("Gallery.cg('intro', 'media_cg_unsized')");

        Assert.Equal("lua client", Heard);
        Assert.Contains("0 x 100000", Assert.Single(client.Errors));
    }

    [Fact]
    public void A_CG_that_cannot_wake_is_logged_and_finishes_at_once()
    {
        client.AllowError("has no player").Lua("Gallery.cg('intro', 'media_cg_broken')");

        Assert.Equal("lua client", Heard);
        Assert.Single(client.Errors);
    }

    // The error went up to the frame, before the client's action and before the CG stopped: the client never heard of
    // the end, and the CG's last picture stayed over the screen.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_script_that_fails_at_the_end_is_logged_and_the_client_still_hears_of_it(bool windows)
    {
        SystemDefine.IS_TESSEL_STANDALONE_WIN = windows;
        client.AllowError("broken at the end");
        client.Lua(
            "Gallery.last = Gallery.cg('intro'); Gallery.last:SetLuaFinishCallBack(function() error('broken at the end') end)"
        );
        var cg = client.Eval<UICG>("Gallery.last");

        client.StepUntil(() => Heard != "");
        client.Step(3);

        Assert.Equal("client", Heard);
        Assert.Contains("broken at the end", Assert.Single(client.Errors));
        Assert.False(cg.cgUI!.SceneObject.ActiveSelf);
        Assert.All(cg.GetComponentsInChildren<VideoPlayer>(), player => Assert.False(player.IsPlaying));
    }

    // The client's action went up to the frame before the CG stopped: the CG's last picture stayed over the screen, and
    // the CG never counted as ended.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_client_action_that_fails_at_the_end_still_stops_the_CG(bool windows)
    {
        SystemDefine.IS_TESSEL_STANDALONE_WIN = windows;
        client.AllowError("broken client");
        client.Lua(
            "Gallery.last = Gallery.cg('intro'); Gallery.last:SetFinishCallBack(function() error('broken client') end)"
        );
        var cg = client.Eval<UICG>("Gallery.last");

        client.StepUntil(() => Heard != "");
        client.Step(3);
        // Once ended, a finish function set later runs at once, and so does the client's action, which fails again.
        client.Lua("pcall(Gallery.last.SetLuaFinishCallBack, Gallery.last, function() Gallery.note('late') end)");

        Assert.Equal("lua late", Heard);
        Assert.Contains("broken client", client.Errors.First());
        Assert.False(cg.cgUI!.SceneObject.ActiveSelf);
        Assert.All(cg.GetComponentsInChildren<VideoPlayer>(), player => Assert.False(player.IsPlaying));
    }

    [Fact]
    public void A_looping_video_reports_every_round_and_ignores_Stop()
    {
        var screen = client.Eval<UIVideoPlayer>("Gallery.video('intro', true)");
        Assert.Equal(750f / 160, screen.rawImage!.Transform.LocalScale.X, 0.01f);
        client.StepUntil(() => Heard == "lua");
        screen.Stop();
        client.StepUntil(() => Heard == "lua lua");

        screen.SetLoop(false);
        client.StepUntil(() => !screen.rawImage.SceneObject.ActiveSelf);
        Texture picture = screen.rawImage.Texture!;
        screen.SceneObject.DestroyNow();
        client.Step();
        Assert.True(picture.IsDestroyed);
    }

    // A picture of 4096 x 4096 takes 64 MB: six of them were read ahead of the player, 384 MB, from a file of 54 KB.
    [Fact]
    public void Large_pictures_are_read_fewer_ahead_of_the_player()
    {
        using var folder = new Lanes.Tests.TempFolder();
        string file = Path.Combine(folder.Root, "large.mp4");
        File.WriteAllBytes(
            file,
            MediaGallery.Mp4("color=black:s=4096x4096:d=0.4", "-preset", "ultrafast", "-tune", "zerolatency")
        );
        using var decoder = new VideoDecoder(file, withSound: false);

        // Nothing is given back, so the decoder stops once it has read as many as it holds ahead. A busy machine may
        // take many seconds over a picture this large: the two are awaited without a bound that the load could pass,
        // and only then is a third given the time to come.
        var taken = new List<VideoFrame>();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (taken.Count < 2 && waited.Elapsed < TimeSpan.FromSeconds(120) && !decoder.IsDrained)
            TakeOne();
        var sinceLast = System.Diagnostics.Stopwatch.StartNew();
        while (sinceLast.Elapsed < TimeSpan.FromSeconds(3) && !decoder.IsDrained)
            if (TakeOne())
                sinceLast.Restart();

        Assert.Equal(2, taken.Count);
        Assert.All(taken, frame => Assert.Equal(4096, frame.Width));

        bool TakeOne()
        {
            if (decoder.TryTake(out VideoFrame? frame))
            {
                taken.Add(frame);
                return true;
            }
            Thread.Sleep(10);
            return false;
        }
    }

    // An hour of silence fits in a file of 2 MB, and decoded whole it took over 4 GB. The sound is kept to a limit,
    // here of a second: it ends there, whole, and the pictures play on to the end.
    [Fact]
    public void A_sound_longer_than_the_limit_ends_there_and_the_pictures_play_on()
    {
        using var folder = new Lanes.Tests.TempFolder();
        string file = Path.Combine(folder.Root, "long.mp4");
        File.WriteAllBytes(file, MediaGallery.Mp4("color=black:s=16x16:d=3[out0];anullsrc=cl=stereo:d=3[out1]"));
        using var decoder = new VideoDecoder(file, withSound: true, mostSoundSeconds: 1);

        int pictures = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!decoder.IsDrained && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (decoder.TryTake(out VideoFrame? frame))
            {
                pictures++;
                decoder.GiveBack(frame);
            }
            else
                Thread.Sleep(10);
        }

        Assert.True(decoder.IsDrained);
        Assert.Null(decoder.Error);
        Assert.Equal(1f, decoder.Sound!.Length);
        Assert.InRange(pictures, 88, 92);
    }

    private VideoPlayer PlayToEnd(string name)
    {
        var cg = client.Eval<UICG>($"Gallery.cg('{name}')");
        client.StepUntil(() => Heard != "");
        client.Step(3);
        return cg.uiVideoPlayer?.VideoPlayer ?? cg.RequireComponent<VideoPlayer>();
    }

    private static void Download(string name, byte[] bytes)
    {
        DirectoryInfo folder = Directory.CreateDirectory($"{AppConst.HotfixDir}GameVideo");
        File.WriteAllBytes(Path.Combine(folder.FullName, $"{name}.mp4"), bytes);
    }
}
