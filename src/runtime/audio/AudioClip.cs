namespace Lanes.Runtime;

/// <summary>A sound in memory: frames of one or two samples from -1 to 1.</summary>
public sealed class AudioClip : Asset
{
    private readonly float[] _samples;

    public AudioClip(float[] samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2) || sampleRate <= 0)
            throw new ArgumentException($"A sound cannot have {channels} channels at {sampleRate} Hz.");
        (_samples, Channels, SampleRate) = (samples, channels, sampleRate);
    }

    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount => _samples.Length / Channels;

    /// <summary>In seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The left and right sample.</summary>
    internal Vector2 Frame(int index) => new(_samples[index * Channels], _samples[index * Channels + Channels - 1]);
}
