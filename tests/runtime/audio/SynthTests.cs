using System.Text;

namespace Lanes.Runtime.Tests;

public sealed class SynthTests
{
    [Fact]
    public void A_tune_sounds_its_notes_in_turn_and_rests_at_a_dot()
    {
        AudioClip clip = Sound("""{ "notes": "A4 . C#6", "step": 1, "length": 1 }""");

        int Cycles(int second) =>
            Enumerable
                .Range(second * clip.SampleRate, clip.SampleRate - 1)
                .Count(frame => clip.Frame(frame).X < 0 && clip.Frame(frame + 1).X >= 0);

        Assert.Equal(3, clip.Length);
        Assert.InRange(Cycles(0), 438, 441);
        Assert.Equal(0, Cycles(1));
        Assert.InRange(Cycles(2), 1107, 1110);
    }

    [Theory]
    [InlineData("""{ "notes": "H2" }""")]
    [InlineData("""{ "pitch": 0 }""")]
    [InlineData("""{ "length": 1e9 }""")]
    // Read as an infinite pitch, and a glide whose steps overflow: either gives samples that are no number, which
    // would silence every other sound while it plays.
    [InlineData("""{ "pitch": 1e39 }""")]
    [InlineData("""{ "pitch": [1e-30, 1e30] }""")]
    public void An_impossible_voice_is_refused_with_the_file(string voice) =>
        Assert.StartsWith("a.sounds.json", Assert.Throws<AssetException>(() => Sound(voice)).Message);

    // Each would keep the load mixing for minutes or hours: the loop or the zero step keeps the sound itself short.
    [Theory]
    [InlineData("""{ "loop": 1, "voices": [{ "length": 1e9 }] }""")]
    [InlineData("""{ "loop": 1, "voices": [{ "repeat": 1000000000 }] }""")]
    [InlineData("""{ "loop": 1, "voices": [{ "repeat": 1000000000, "length": 0 }] }""")]
    [InlineData("""{ "voices": [{ "notes": "A4 . B4", "repeat": 1000000000, "step": 0 }] }""")]
    [InlineData("""{ "loop": 1, "voices": [{ "notes": ". . . . . . . . . .", "repeat": 200000000 }] }""")]
    public void A_sound_whose_tones_together_sound_for_ages_is_refused(string sound)
    {
        byte[] file = Encoding.UTF8.GetBytes($$"""{ "beep": {{sound}} }""");
        var error = Assert.Throws<AssetException>(() => new AssetSource("a.sounds.json", file).Load());
        Assert.Equal("a.sounds.json: beep: its tones sound for more than 1200 seconds together", error.Message);
    }

    private static AudioClip Sound(string voice)
    {
        byte[] file = Encoding.UTF8.GetBytes($$"""{ "beep": { "voices": [{{voice}}] } }""");
        return (AudioClip)new AssetSource("a.sounds.json", file).Load()[0];
    }
}
