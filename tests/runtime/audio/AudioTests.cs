/*
 * Plays small wave files, built in memory, through the mixer and reads the mixed samples back from
 * a memory output. A shared source holds a half-second stereo clip; each test sets the mixer's
 * output and the source's levels, plays it and steps the world by frames of 1/30 s. Samples
 * alternate left and right, so the last two are the latest frame.
 */
namespace Lanes.Runtime.Tests;

public sealed class AudioTests : IDisposable
{
    // Two frames of 16-bit stereo at 4 Hz: half level on the left, a quarter below zero on the right.
    private static readonly byte[] Wave =
    [
        .. "RIFF"u8,
        44,
        0,
        0,
        0,
        .. "WAVEfmt "u8,
        16,
        0,
        0,
        0,
        1,
        0,
        2,
        0,
        4,
        0,
        0,
        0,
        16,
        0,
        0,
        0,
        4,
        0,
        16,
        0,
        .. "data"u8,
        8,
        0,
        0,
        0,
        0,
        0x40,
        0,
        0xE0,
        0,
        0x40,
        0,
        0xE0,
    ];

    /// <summary>
    /// Initializers run in this order, so the world exists before the source's object is created in
    /// it.
    /// </summary>
    private readonly HeadlessWorld _world = new();
    private readonly MemorySoundOutput _output = new();
    private readonly AudioSource _source = new SceneObject().AddComponent<AudioSource>();

    public AudioTests() => _source.Clip = (AudioClip)new AssetSource("hum.wav", Wave).Load()[0];

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AClipEndsOnTimeUnlessItLoops(bool heard, bool loop)
    {
        (AudioMixer.Output, _source.Loop, FrameTime.Scale) = (heard ? _output : null, loop, 0);
        // With the time scale at 0 the clip must still run on, and without an output it must still
        // end.
        _source.Play();
        // The clip lasts 2 / 4 = 0.5 s, or 15 steps: after 14 it still plays, after 16 it is over.
        _world.Step(14);
        Assert.True(_source.IsPlaying);
        _world.Step(2);
        Assert.Equal(loop, _source.IsPlaying);
        if (heard)
            Assert.Equal(loop ? [0.5f, -0.25f] : [0, 0], _output.Samples[^2..]);
    }

    [Theory]
    [InlineData(10, 0.25f)]
    [InlineData(24, 0.125f)]
    [InlineData(31, 0)]
    public void APlacedSoundFadesEvenlyWithDistance(float distance, float sample)
    {
        // The listener stays at the origin, so the source's x is its distance. Up to 18 the left
        // sample is 0.5 * 0.5 = 0.25; at 24, halfway to 30, it is half of that; beyond 30 it is 0.
        new SceneObject().AddComponent<AudioListener>();
        (_source.SpatialBlend, _source.MinDistance, _source.MaxDistance, _source.Spread) = (1, 18, 30, 180);
        (AudioMixer.Output, _source.Volume, _source.Transform.Position) = (_output, 0.5f, new(distance, 0, 0));
        _source.Play();
        _world.Step();
        // One step mixes 44100 / 30 = 1470 frames of two samples each.
        Assert.Equal(2 * 44100 / 30, _output.Samples.Count);
        Assert.Equal(sample, _output.Samples[0], 1e-5f);
    }

    // A level that is no number, or a damaged float sample, is silence for that voice; the others are heard as before.
    [Theory]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(1, float.NaN)]
    [InlineData(1, float.PositiveInfinity)]
    public void AVoiceThatIsNoNumberLeavesTheOthersHeard(float volume, float sample)
    {
        AudioSource odd = new SceneObject().AddComponent<AudioSource>();
        (odd.Clip, odd.Volume, odd.Loop) = (
            (AudioClip)new AssetSource("odd.wav", FloatWave(sample)).Load()[0],
            volume,
            true
        );
        (AudioMixer.Output, _source.Loop, FrameTime.Scale) = (_output, true, 0);
        // Both voices sound at once, and any sum with NaN is NaN, so one bad voice added in would
        // spoil the other's samples.
        odd.Play();
        _source.Play();

        _world.Step(3);

        Assert.Equal([0.5f, -0.25f], _output.Samples[^2..]);
    }

    /// <summary>
    /// The header promises 8 bytes of samples and only 5 are left.
    /// </summary>
    [Fact]
    public void AFileThatIsCutShortIsRefusedByName() =>
        Assert.StartsWith(
            "hum.wav: ",
            Assert.Throws<AssetException>(new AssetSource("hum.wav", Wave[..^3]).Load).Message
        );

    // Four frames of 32-bit float mono at 4 Hz, each the same sample.
    private static byte[] FloatWave(float sample)
    {
        using var bytes = new MemoryStream();
        using var file = new BinaryWriter(bytes);
        // The u8 bytes are written as they are; a string would get a length in front and break the
        // header.
        file.Write("RIFF"u8);
        // What follows this field: 4 bytes for "WAVE", 24 for the format chunk, 8 for the data
        // header and 16 of samples.
        file.Write(36 + 16);
        file.Write("WAVEfmt "u8);
        file.Write(16);
        // Format 3 is floating point. The casts matter, since a plain int would take four bytes
        // where the header has two.
        file.Write((short)3);
        file.Write((short)1);
        file.Write(4);
        // Bytes per second: 4 frames of 4 bytes.
        file.Write(16);
        file.Write((short)4);
        file.Write((short)32);
        file.Write("data"u8);
        file.Write(16);
        for (int i = 0; i < 4; i++)
            file.Write(sample);
        return bytes.ToArray();
    }
}
