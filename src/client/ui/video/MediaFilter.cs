using Engine.Asset;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The launch bundle's list of the device models that cannot play videos: one a line, in lower case.</summary>
internal static class MediaFilter
{
    /// <summary>Fills in <paramref name="known"/>. When the list cannot be read, the answer is yes for this call only.</summary>
    public static bool ListsThisDevice(ref bool? known)
    {
        try
        {
            return known ??= Models().Contains(App.Device.Model.ToLowerInvariant());
        }
        catch (Exception)
        {
            return true;
        }
    }

    private static string[] Models() =>
        AssetLaunchManager
            .Instance.GetAssetObj<TextAsset>(nameof(MediaFilter))
            ?.Text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries)
        ?? [];
}
