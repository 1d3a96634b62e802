namespace Lanes.Runtime;

/// <summary>Where the mix goes: left and right samples in turn, at <see cref="AudioMixer.SampleRate"/>.</summary>
public interface ISoundOutput
{
    /// <summary>How many frames it can take now. Asked once a frame, with the unscaled time since it was last asked.</summary>
    int FramesWanted(float deltaTime);

    void Write(ReadOnlySpan<float> samples);
}

/// <summary>Keeps the mix in memory, exactly as much of it as time has passed.</summary>
public sealed class MemorySoundOutput : ISoundOutput
{
    private SamplePace _pace;

    public List<float> Samples { get; } = [];

    public int FramesWanted(float deltaTime) => _pace.Take(deltaTime);

    public void Write(ReadOnlySpan<float> samples) => Samples.AddRange(samples);
}

/// <summary>Turns time into whole frames of sound, carrying the fraction over.</summary>
internal struct SamplePace
{
    private double _owed;

    public int Take(float seconds)
    {
        _owed += (double)seconds * AudioMixer.SampleRate;
        var frames = (int)_owed;
        _owed -= frames;
        return frames;
    }
}
