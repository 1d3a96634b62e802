using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The gate of the opening video: devices that cannot play it get a still image.</summary>
public sealed class UICGStart : Component
{
    public List<SceneObject> goVideo = [];
    public SceneObject? goImage;

    /// <summary>Whether this device is on the list; null until that is known.</summary>
    private static bool? nFilter;

    static UICGStart() => World.Resetting += () => nFilter = null;

    /// <summary>Called when the gate skips the video.</summary>
    [NotSerialized]
    public Action? CompAction { get; set; }

    public static UICGStart Get(SceneObject go) => go.GetOrAddComponent<UICGStart>();

    /// <summary>True when this device is to skip the video, as it does when the list cannot be read.</summary>
    public bool CheckFilter() => !SystemDefine.IS_TESSEL_STANDALONE_WIN && MediaFilter.ListsThisDevice(ref nFilter);

    /// <summary>Shows the still image.</summary>
    public void Error() => goImage.OrNull()?.SetActive(true);

    protected override void OnStart()
    {
        if (SystemDefine.IS_TESSEL_STANDALONE_WIN)
            return;

        if (CheckFilter())
        {
            CompAction?.Invoke();
            Error();
            return;
        }
        foreach (SceneObject video in goVideo)
            video.SetActive(true);
    }
}
