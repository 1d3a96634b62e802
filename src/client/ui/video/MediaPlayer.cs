using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The player of CGs and of the opening video, except on the Windows edition. It opens its path by itself.</summary>
public sealed class MediaPlayer : Component
{
    private bool _isToOpen = true;

    public event Action<MediaPlayer, MediaEvent, MediaError>? Reported;

    /// <summary>The name of one of the game's videos, or a full path or address. It is opened at the next frame.</summary>
    public string SourcePath
    {
        get;
        set => (field, _isToOpen) = (value, true);
    } = "";

    public Texture? Texture => Video.Texture;

    private VideoPlayer Video => field ??= Connect(SceneObject.GetOrAddComponent<VideoPlayer>());

    public void Play()
    {
        Video.Play();
        Report(MediaEvent.Started);
    }

    public void Stop()
    {
        _isToOpen = false;
        Video.Stop();
    }

    protected override void OnFrame()
    {
        if (!_isToOpen || string.IsNullOrEmpty(SourcePath))
            return;
        _isToOpen = false;
        bool isName = !Path.IsPathRooted(SourcePath) && !SourcePath.Contains("://");
        Video.Open(isName ? VideoFiles.UrlOf(SourcePath) : SourcePath);
    }

    private VideoPlayer Connect(VideoPlayer video)
    {
        video.Prepared += () => Report(MediaEvent.ReadyToPlay);
        video.FirstFrameShown += () => Report(MediaEvent.FirstFrameReady);
        video.ReachedEnd += () => Report(MediaEvent.FinishedPlaying);
        video.Failed += reason =>
        {
            Debuger.LogError($"Cannot play the video {video.Url}: {reason}");
            Report(MediaEvent.Error, MediaError.LoadFailed);
        };
        return video;
    }

    private void Report(MediaEvent kind, MediaError error = MediaError.None) => Reported?.Invoke(this, kind, error);
}
