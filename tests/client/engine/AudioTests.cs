using System.Numerics;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>The clips hold one constant sample, so the mix shows the volume directly.</summary>
public sealed class AudioTests : IDisposable
{
    private const float Tolerance = 0.05f;

    private readonly TestClient client = TestClient.Start(
        new TestContent("audio")
            .WithMain()
            .With("tones/up.wav", Wave(short.MaxValue, seconds: 1))
            .With("tones/down.wav", Wave(-short.MaxValue, seconds: 1))
    );

    private readonly MemorySoundOutput output = new();

    public AudioTests() => AudioMixer.Output = output;

    private static AudioManager Audio => AudioManager.Instance;

    [Fact]
    public void ASheetSoundFadesInToItsFactorAndStopsAtOnce()
    {
        Audio.SetAudioVolume(0.8f);
        Audio.Play2DSound("fadeIn", loop: true);

        AssertHeard((0.3f, 0.2f), (0.5f, 0.4f));
        Audio.StopSound("fadeIn");
        AssertHeard((0.04f, 0));
    }

    [Fact]
    public void MusicFadesOutBeforeTheNextFadesIn()
    {
        Audio.PlayMusic("up");
        AssertHeard((0.8f, 0.5f), (1, 1));

        Audio.PlayMusic("down");
        AssertHeard((0.8f, 0.5f), (1.5f, -0.5f), (1, -1));
        Audio.SetMusicVolume(0.3f, isSave: false);
        AssertHeard((0.1f, -0.3f));
    }

    [Fact]
    public void AMusicLevelChosenWhileTheMusicFadesInIsTheOneItReaches()
    {
        Audio.PlayMusic("up");
        client.Run(0.7f);

        Audio.SetMusicVolume(0.2f, isSave: true);

        AssertHeard((2, 0.2f));
    }

    [Fact]
    public void MusicMutedWhileItFadesOutStaysSilent()
    {
        Audio.PlayMusic("up");
        client.Run(2);
        Audio.PlayMusic("down");
        client.Run(0.3f);

        Audio.SetMusicVolume(0, isSave: true);

        AssertHeard((0.2f, 0), (0.5f, 0), (2, 0));
    }

    [Theory]
    [InlineData("up")]
    [InlineData("down")]
    public void StoppedMusicStaysStopped(string askedAgain)
    {
        Audio.PlayMusic("up");
        client.Run(2);
        Audio.PlayMusic(askedAgain);
        AssertHeard((0.04f, 1));

        Audio.StopMusic();

        AssertHeard((2.5f, 0), (2, 0));
    }

    [Theory]
    [InlineData(10, 0.25f)]
    [InlineData(24, 0.125f)]
    [InlineData(31, 0)]
    public void APlacedSoundFallsOffWithDistance(float distance, float level)
    {
        new SceneObject("Ears").AddComponent<AudioListener>();

        Audio.PlaySound("up", new Vector3(distance, 0, 0));

        client.Run(0.2f);
        Assert.Equal(level, output.Samples[^1], 0.005f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(24 * 3600)]
    [InlineData(30 * 24 * 3600)]
    public void AFadeFollowsTheTimeSinceItBeganHoweverLongTheGameHasRun(int uptime)
    {
        const float Frame = 1f / 60;
        // A month is not mixed in one frame: the voice's volume is read instead.
        AudioMixer.Output = null;
        World.Step(uptime);

        // In over a quarter of a second at a factor of 0.8; out over three quarters from the volume heard, which holds
        // the factor already, and at the factor again.
        AudioEmitter voice = Audio.Play2DSound("halfIn", loop: true)!;
        for (int frame = 1; frame < 15; frame++)
        {
            World.Step(Frame);
            Assert.Equal(0.8f * (frame * Frame / 0.25f), voice.audioSource.Volume, 1e-4f);
        }
        World.Step(Frame);
        World.Step(Frame);
        Audio.StopSound("halfIn");
        for (int frame = 1; frame <= 40; frame++)
        {
            World.Step(Frame);
            Assert.Equal(0.8f * 0.8f * (1 - frame * Frame / 0.75f), voice.audioSource.Volume, 1e-4f);
        }
    }

    [Fact]
    public void AReusedEmitterIsNotSilencedByItsOldFade()
    {
        AudioEmitter? first = Audio.Play2DSound("longFadeOut");
        Audio.StopSound("longFadeOut");
        client.Run(1.2f);

        Assert.Same(first, Audio.PlayLoopSound("down", Vector3.Zero));
        AssertHeard((3, -1));
    }

    [Fact]
    public void StoppingOneSoundStopsTheNewest()
    {
        List<AudioEmitter> emitters = Audio.PlayMultiSounds(["up", "", "up"], Vector3.Zero);

        Audio.StopSound("up", isStopAll: false);

        Assert.Equal([true, false], emitters.Select(emitter => emitter.IsPlaying()));
    }

    // A voice played again is the newest of the pool, however long ago it was first made: stopping one sound of its
    // id stops it, not an older one that still plays in a loop.
    [Fact]
    public void AReusedVoiceIsTheNewestToStop()
    {
        AudioEmitter shortOne = Audio.PlaySound("up", Vector3.Zero)!;
        AudioEmitter looping = Audio.PlaySound("up", Vector3.Zero, isLoop: true)!;
        client.Run(1.5f);

        Assert.Same(shortOne, Audio.PlaySound("up", Vector3.Zero));
        Audio.StopSound("up");

        Assert.Equal([false, true], new[] { shortOne, looping }.Select(emitter => emitter.IsPlaying()));
    }

    // A voice that was silent when the frame began may be started again by whoever holds it before the frame's next
    // sound; that sound takes another voice and cuts nothing off.
    [Fact]
    public void AVoiceStartedAgainByItsHolderIsNotTakenInTheSameFrame()
    {
        List<AudioEmitter> first = Audio.PlayMultiSounds(["up", "up"], Vector3.Zero);
        client.Run(1.5f);

        AudioEmitter taken = Audio.PlaySound("up", Vector3.Zero)!;
        AudioEmitter held = first.Single(emitter => emitter != taken);
        held.PlayAudio(new AudioClip(new float[4800], 1, 4800), false, true, true, 0, 0, 1);
        AudioEmitter next = Audio.PlaySound("up", Vector3.Zero)!;

        Assert.DoesNotContain(next, first);
        Assert.True(held.IsPlaying());
    }

    // The first silent voice of the pool plays the next sound, also one that fell silent since the frame's last sound.
    [Fact]
    public void AVoiceStoppedWithinTheFrameIsTheNextToPlay()
    {
        AudioEmitter stopped = Audio.PlayLoopSound("up", Vector3.Zero)!;
        client.Step();

        AudioEmitter other = Audio.PlayLoopSound("down", Vector3.Zero)!;
        Audio.StopSound("up");

        Assert.Same(stopped, Audio.PlayLoopSound("up", Vector3.Zero));
    }

    // A crowd struck at once asks for a sound from every unit in one frame. Each sound looked through all the others
    // for a spare voice, so that frame took minutes; within a few seconds, every one must be playing.
    [Fact]
    public async Task AThousandsStrongCrowdIsHeardInOneFrame()
    {
        const int Crowd = 30_000;

        List<AudioEmitter> emitters = await Task.Run(() =>
                Audio.PlayMultiSounds([.. Enumerable.Repeat("up", Crowd)], Vector3.Zero)
            )
            .WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Equal(Crowd, emitters.Distinct().Count(emitter => emitter.IsPlaying()));
    }

    // In a crowd's frame, effects that end stop their sounds between the sounds of the effects that begin. Each voice
    // stopped so is the next sound's, found without looking through the crowd's voices again (every stop made the next
    // sound look at all of them, a thousand times a thousand) and without allocating.
    [Fact]
    public void VoicesStoppedAmongACrowdsSoundsAreTakenWithoutLookingThroughTheCrowd()
    {
        const int Crowd = 1000;
        AudioEmitter[] crowd =
        [
            .. Audio.PlayMultiSounds([.. Enumerable.Repeat("up", Crowd)], Vector3.Zero, isLoop: true),
        ];
        var taken = new AudioEmitter?[Crowd];
        void StopEachAndPlayOne()
        {
            for (int i = 0; i < Crowd; i++)
            {
                crowd[i].StopAudio();
                taken[i] = Audio.PlayLoopSound("down", Vector3.Zero);
            }
        }
        client.Step();
        StopEachAndPlayOne();
        client.Step();

        Allocations.StartFromNothing();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long lookedAtBefore = Audio.VoicesLookedAt;
        StopEachAndPlayOne();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Assert.Equal(crowd, taken);
        Assert.InRange(Audio.VoicesLookedAt - lookedAtBefore, Crowd, 3 * Crowd);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void AMissingRowIsLoggedAndPlaysNothing()
    {
        client.AllowError("没有找到音频404的配置！");

        Assert.Null(Audio.Play2DSound("404"));
        Assert.Null(Audio.Play2DSoundByName("404", "up"));
        Assert.Equal(2, client.Errors.Length);
    }

    // A script's nil is no id: it is told as a missing row and plays nothing, and stops the music as an unknown id does.
    [Fact]
    public void NoIdIsAMissingRow()
    {
        client.AllowError("没有找到音频的配置！");
        Audio.PlayMusic("up");
        client.Run(2);

        Assert.Null(Audio.Play2DSound(null));
        Assert.Null(Audio.Play2DSoundByName(null, "up"));
        Audio.PlayMusicByID(null);

        AssertHeard((2, 0));
        Assert.Equal(3, client.Errors.Length);
    }

    // A script's nil for the music is silence: the music stops and its name is the empty text, as for an unknown id.
    [Fact]
    public void MusicGivenNoNameStopsAndHasTheEmptyName()
    {
        Audio.PlayMusic("up");
        client.Run(2);

        Audio.PlayMusic(null);

        AssertHeard((2, 0));
        Assert.Equal("", Audio.GetMusicName());
    }

    // Levels typed into the preferences by hand. However odd, the mix stays a sound: the level is read as 0 to 1.
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e39")]
    public void AnOddStoredLevelNeverSpoilsTheMix(string stored)
    {
        Preferences.SetString(AudioManager.AUDIO_SET_KET, stored);
        Preferences.SetString(AudioManager.MUSIC_SET_KEY, stored);
        AudioManager.SoundVolume = AudioManager.MusicVolume = -1;

        Audio.PlayMusic("down");
        Audio.Play2DSound("longFadeOut", loop: true);
        Audio.PlaySound("up", Vector3.Zero, isLoop: true);
        client.Run(2);
        Audio.StopSound("longFadeOut");
        Audio.StopMusic();
        client.Run(3.5f);

        Assert.Equal(0, output.Samples.Count(sample => !(Math.Abs(sample) <= 1)));
    }

    // A number past either end of the master level is that end: a sound at half its row's factor is heard at half at
    // most, and the music fades in over all of its one and a half seconds.
    [Theory]
    [InlineData("2", 1)]
    [InlineData("1e30", 1)]
    [InlineData("-1", 0)]
    [InlineData("-1e30", 0)]
    public void AStoredLevelPastEitherEndIsHeardAsThatEnd(string stored, float level)
    {
        Preferences.SetString(AudioManager.AUDIO_SET_KET, stored);
        Preferences.SetString(AudioManager.MUSIC_SET_KEY, stored);
        AudioManager.SoundVolume = AudioManager.MusicVolume = -1;

        Audio.Play2DSound("fadeIn", loop: true);
        AssertHeard((0.3f, 0.25f * level), (0.5f, 0.5f * level));
        Audio.StopSound("fadeIn");
        Audio.PlayMusic("up");
        AssertHeard((0.8f, 0.5f * level), (1, level));

        Assert.Equal((level, level), (Audio.GetAudioVolume(), Audio.GetMusicVolume()));
    }

    public void Dispose() => client.Dispose();

    private void AssertHeard(params (float After, float Level)[] moments)
    {
        foreach (var (after, level) in moments)
        {
            client.Run(after);
            Assert.Equal(level, output.Samples[^1], Tolerance);
        }
    }

    private static byte[] Wave(short sample, int seconds)
    {
        const int Rate = 8000;
        using var bytes = new MemoryStream();
        using var file = new BinaryWriter(bytes);
        int length = Rate * seconds * sizeof(short);
        file.Write("RIFF"u8);
        file.Write(36 + length);
        file.Write("WAVEfmt "u8);

        // The format's length; linear samples on one channel; the two rates; two bytes and sixteen bits a sample.
        foreach (int word in (int[])[16, 1 | 1 << 16, Rate, Rate * sizeof(short), 2 | 16 << 16])
            file.Write(word);
        file.Write("data"u8);
        file.Write(length);
        for (int i = 0; i < Rate * seconds; i++)
            file.Write(sample);
        return bytes.ToArray();
    }
}
