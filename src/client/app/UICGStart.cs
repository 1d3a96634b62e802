using Engine.Asset;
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
    public bool CheckFilter()
    {
        if (SystemDefine.IS_TESSEL_STANDALONE_WIN)
            return false;

        try
        {
            return nFilter ??= FilteredModels().Contains(App.Device.Model.ToLowerInvariant());
        }
        catch (Exception)
        {
            return true;
        }
    }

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

    private static string[] FilteredModels() =>
        AssetLaunchManager
            .Instance.GetAssetObj<TextAsset>("MediaFilter")
            ?.Text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries)
        ?? [];
}
