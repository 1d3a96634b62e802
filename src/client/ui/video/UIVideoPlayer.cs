using System.Numerics;
using Engine;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Game.Component;

/// <summary>Plays a video into a render texture that covers the canvas. The Windows edition's CGs use it, as may any script.</summary>
public sealed class UIVideoPlayer : VideoScreen
{
    private static bool? nFilter;

    public RawImage? rawImage;
    public VideoPlayer? videoPlayer;

    /// <summary>Starts <see cref="videoName"/> on waking, on the Windows edition only.</summary>
    public bool AwakePlay;
    public string videoName = "";

    /// <summary>Whether a name is that of one of the game's videos, rather than a full address.</summary>
    public bool isRelativePath = true;

    /// <summary>The video is not scaled to this size, so it should be the video's own.</summary>
    public Vector2 videoSize = new(2048, 1024);
    public Canvas? canvas;
    public bool Loop;

    private RenderTexture? renderTextrue;
    private RectTransform? rectRawImage;
    private bool isInitVideoEvent;

    static UIVideoPlayer() => World.Resetting += static () => nFilter = null;

    /// <summary>
    /// Setting it starts that video and names the object after it; reading gives the configured name. A video that
    /// cannot start, as with a <see cref="videoSize"/> that no texture can have, is a logged error and ends at once.
    /// </summary>
    public string VideoName
    {
        get => videoName;
        set
        {
            m_isEnd = false;
            Name = value;
            try
            {
                InitCanvas();
                InitRenderTextrue();
                InitVideo(InitRenderImage());
                UpdateVideoSize();
            }
            catch (Exception exception)
            {
                Debuger.LogError($"Cannot play the video {value}: {exception.Message}");
                OnCGEnd();
            }
        }
    }

    public VideoPlayer? VideoPlayer => videoPlayer;

    /// <summary>True when this device is to skip videos. Unlike <see cref="UICGStart"/>, it says so on the Windows edition.</summary>
    public static bool CheckFilter()
    {
        if (SystemDefine.IS_TESSEL_STANDALONE_WIN && !SystemDefine.IS_TESSEL_EDITOR)
            nFilter ??= true;
        return MediaFilter.ListsThisDevice(ref nFilter);
    }

    public void SetLoop(bool isLooping)
    {
        Loop = isLooping;
        videoPlayer.OrNull()?.Loop = isLooping;
    }

    /// <summary>A looping video runs the finish calls at the end of every round.</summary>
    public void OnCGEnd()
    {
        if (!Loop)
        {
            Stop();
            rawImage.OrNull()?.SceneObject.SetActive(false);
        }
        RunFinishCalls();
    }

    /// <summary>Does nothing while looping.</summary>
    public void Stop()
    {
        if (Loop)
            return;
        videoPlayer.OrNull()?.Stop();
        m_isEnd = true;
    }

    protected override void OnWake()
    {
        if (SystemDefine.IS_TESSEL_STANDALONE_WIN && AwakePlay)
            VideoName = videoName;
    }

    protected override void OnFrame() => UpdateVideoSize();

    protected override void OnDestroyed() => renderTextrue?.Destroy();

    private void InitCanvas() => canvas = canvas.OrNull() ?? VideoCover.NormalCanvas();

    private void InitRenderTextrue()
    {
        (int width, int height) = ((int)videoSize.X, (int)videoSize.Y);
        if (renderTextrue && (renderTextrue.Width, renderTextrue.Height) == (width, height))
        {
            // The next video may be smaller than the last.
            renderTextrue.Pixels.Clear();
            renderTextrue.MarkChanged();
            return;
        }
        renderTextrue?.Destroy();
        renderTextrue = new RenderTexture(width, height);
    }

    private RawImage InitRenderImage()
    {
        if (!rawImage)
        {
            Transform holder = Transform.Find(nameof(rawImage)) ?? RectTransform.Create(nameof(rawImage), Transform);
            rawImage = holder.SceneObject.GetOrAddComponent<RawImage>();
        }
        rawImage.Texture = renderTextrue;
        rawImage.SceneObject.SetActive(true);
        rectRawImage = rawImage.RectTransform;
        return rawImage;
    }

    private void InitVideo(RawImage screen)
    {
        VideoPlayer player = videoPlayer = videoPlayer.OrNull() ?? screen.SceneObject.GetOrAddComponent<VideoPlayer>();
        (player.Target, player.Loop) = (renderTextrue, Loop);
        if (!isInitVideoEvent)
        {
            isInitVideoEvent = true;
            player.Failed += OnVideoError;
            player.ReachedEnd += OnCGEnd;
            player.Prepared += player.Play;
        }
        player.Open(isRelativePath ? VideoFiles.UrlOf(Name) : Name);
    }

    private void UpdateVideoSize() => rectRawImage.OrNull()?.Cover(canvas, videoSize);

    private void OnVideoError(string reason)
    {
        Debuger.LogError($"Cannot play the video {videoPlayer?.Url}: {reason}");
        OnCGEnd();
    }
}
