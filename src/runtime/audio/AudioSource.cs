namespace Lanes.Runtime;

/// <summary>Plays one clip at a time, on unscaled time. It stops at the clip's end, or when it is disabled.</summary>
public sealed class AudioSource : Component
{
    // How far a placed sound leans to one ear at most; it is never silent in the other.
    private const float WidestPan = 0.6f;

    private double _frame;
    private Vector2? _lastGain;

    public AudioClip? Clip
    {
        get;
        set
        {
            Stop();
            field = value;
        }
    }

    public float Volume { get; set; } = 1;
    public float Pitch { get; set; } = 1;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayWhenEnabled { get; set; }

    /// <summary>0 is heard the same everywhere; 1 is wholly placed in the scene.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>A placed sound is at full volume up to here, and falls evenly to nothing at <see cref="MaxDistance"/>.</summary>
    public float MinDistance { get; set; } = 1;
    public float MaxDistance { get; set; } = 500;

    /// <summary>In degrees: at 180 a placed sound has no direction.</summary>
    public float Spread { get; set; }

    public bool IsPlaying => AudioMixer.Playing.Contains(this);

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => (float)(_frame / Clip?.SampleRate ?? 0);
        set => _frame = MathF.Max(0, value) * Clip?.SampleRate ?? 0;
    }

    /// <summary>Starts from the beginning.</summary>
    public void Play()
    {
        Stop();
        Resume();
    }

    public void Resume()
    {
        if (Clip && IsActiveAndEnabled)
            AudioMixer.Playing.Add(this);
    }

    public void Pause() => AudioMixer.Playing.Remove(this);

    public void Stop()
    {
        Pause();
        (_frame, _lastGain) = (0, null);
    }

    protected override void OnEnabled()
    {
        if (PlayWhenEnabled)
            Play();
    }

    protected override void OnDisabled() => Stop();

    /// <summary>Adds the next frames to the mix and moves on by as many. With an empty mix it only moves on.</summary>
    internal void Advance(Span<Vector2> mix, int frames)
    {
        if (Clip.OrNull() is not { FrameCount: > 0 } clip)
        {
            Stop();
            return;
        }
        var step = (double)MathF.Max(0, Pitch) * clip.SampleRate / AudioMixer.SampleRate;
        if (!mix.IsEmpty)
            Render(clip, mix, step);
        _frame += step * frames;
        if (Loop)
            _frame %= clip.FrameCount;
        else if (_frame >= clip.FrameCount)
            Stop();
    }

    private void Render(AudioClip clip, Span<Vector2> mix, double step)
    {
        // The gain glides over the block, since a jump would click.
        var (gain, count) = (Gain(), clip.FrameCount);
        var startGain = _lastGain ?? gain;
        _lastGain = gain;
        for (var i = 0; i < mix.Length; i++)
        {
            var position = _frame + step * i;
            if (position >= count && !Loop)
                return;
            position %= count;
            var index = (int)position;
            var next =
                index + 1 < count ? index + 1
                : Loop ? 0
                : index;
            mix[i] +=
                Vector2.Lerp(clip.Frame(index), clip.Frame(next), (float)(position - index))
                * Vector2.Lerp(startGain, gain, (float)i / mix.Length);
        }
    }

    private Vector2 Gain()
    {
        // A level that is no number, which a clamp lets through, would turn the whole mix into noise.
        var level = Mute || float.IsNaN(Volume) ? 0 : Maths.Clamp01(Volume) * AudioMixer.Volume;
        if (SpatialBlend <= 0 || AudioListener.Current?.Transform is not { } ears)
            return new(level);
        var offset = Transform.Position - ears.Position;
        var nearness =
            offset.Length() >= MaxDistance ? 0 : 1 - Maths.InverseLerp(MinDistance, MaxDistance, offset.Length());
        var pan = Vector3.Dot(offset.Normalized, ears.Right) * WidestPan * (1 - Spread / 180);
        var placed = Vector2.Min(Vector2.One, new(1 - pan, 1 + pan)) * nearness;
        return Vector2.One.LerpTo(placed, SpatialBlend) * level;
    }
}
