namespace Lanes.Runtime;

/// <summary>
/// Plays an MP4 into a texture, with its sound, on unscaled time. Its events come in later frames, never from inside a
/// call. Disabling it closes the video, and enabling it again opens that anew.
/// </summary>
public sealed class VideoPlayer : Component
{
    private VideoDecoder? _decoder;
    private AudioSource? _speaker;
    private Texture? _ownTexture;
    private bool _isPrepared;
    private bool _wasInterrupted;
    private double _time;
    private int _framesShown;

    /// <summary>The video is ready and waits for <see cref="Play"/>.</summary>
    public event Action? Prepared;
    public event Action? FirstFrameShown;

    /// <summary>The end was reached; a looping video goes on.</summary>
    public event Action? ReachedEnd;

    /// <summary>With the reason. The player has stopped.</summary>
    public event Action<string>? Failed;

    public string Url { get; private set; } = "";
    public bool Loop { get; set; }

    /// <summary>Takes the pictures unscaled, in its middle. Without one, the player keeps a texture of the video's size.</summary>
    public Texture? Target { get; set; }

    public Texture? Texture => Target.OrNull() ?? _ownTexture;
    public bool IsPlaying { get; private set; }

    /// <summary>Starts preparing a file, a "file:///" address or a web address.</summary>
    public void Open(string url)
    {
        Stop();
        (Url, _decoder) = (url, new VideoDecoder(url, withSound: true));
    }

    /// <summary>Plays the open video, as soon as it is prepared.</summary>
    public void Play() => IsPlaying = _decoder is not null;

    /// <summary>Closes the video. Its last picture stays.</summary>
    public void Stop()
    {
        _decoder?.Dispose();
        _speaker.OrNull()?.Clip = null;
        _wasInterrupted = false;
        (_decoder, _isPrepared, IsPlaying, _time, _framesShown) = (null, false, false, 0, 0);
    }

    protected override void OnFrame()
    {
        if (_decoder is not { } decoder)
            return;

        if (decoder is { IsDrained: true, Error: { } error })
        {
            Stop();
            Failed?.Invoke(error);
        }
        else if (!_isPrepared && decoder.HasFrame)
            Prepare(decoder.Sound);
        else if (_isPrepared && IsPlaying)
            Advance(decoder);
    }

    // Whoever waits for the end of a video that was hidden for a while would otherwise wait for ever.
    protected override void OnEnabled()
    {
        if (_wasInterrupted)
            Open(Url);
    }

    protected override void OnDisabled()
    {
        bool wasOpen = _decoder is not null;
        Stop();
        _wasInterrupted = wasOpen;
    }

    protected override void OnDestroyed()
    {
        Stop();
        _ownTexture?.Destroy();
        _speaker.OrNull()?.Destroy();
    }

    private void Prepare(AudioClip? sound)
    {
        if (sound is not null)
            (_speaker ??= SceneObject.AddComponent<AudioSource>()).Clip = sound;
        _isPrepared = true;
        Prepared?.Invoke();
    }

    private void Advance(VideoDecoder decoder)
    {
        bool isFirst = _framesShown == 0;
        _time = isFirst ? 0 : _time + FrameTime.UnscaledDelta;
        if (!IsNextFrameDue)
            return;

        if (decoder is { IsDrained: true, Error: null })
            End(decoder);
        else if (ShowNewest(decoder) && isFirst)
        {
            _speaker?.Play();
            FirstFrameShown?.Invoke();
        }
    }

    // Half a picture of slack keeps a display of the same rate from showing one twice and skipping the next.
    private bool IsNextFrameDue => _time * VideoDecoder.FrameRate + 0.5 >= _framesShown;

    /// <summary>Pictures that are overdue are dropped, so that the video keeps up with its sound.</summary>
    private bool ShowNewest(VideoDecoder decoder)
    {
        int before = _framesShown;
        while (IsNextFrameDue && decoder.TryTake(out VideoFrame? frame))
        {
            _framesShown++;
            if (!IsNextFrameDue || !decoder.HasFrame)
                frame.CopyTo(Target.OrNull() ?? OwnTextureFor(frame));
            decoder.GiveBack(frame);
        }
        return _framesShown > before;
    }

    private Texture OwnTextureFor(VideoFrame frame)
    {
        if (_ownTexture is { } own && (own.Width, own.Height) == (frame.Width, frame.Height))
            return own;
        _ownTexture?.Destroy();
        return _ownTexture = new Texture(frame.Width, frame.Height);
    }

    private void End(VideoDecoder decoder)
    {
        decoder.Dispose();
        if (Loop)
            (_decoder, _framesShown) = (new VideoDecoder(Url, withSound: false), 0);
        else
            Stop();
        ReachedEnd?.Invoke();
    }
}
