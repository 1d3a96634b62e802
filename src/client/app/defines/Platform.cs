/*
 * Passes on the folders that App knows and turns the device's platform into a short name. The
 * folders and the name are asked for at every read, so no copy here can go stale.
 */
using Lanes.Runtime;

namespace Engine;

/// <summary>The running platform's name and folders, as the scripts see them.</summary>
public static class Platform
{
    public static string StreamingAssetsPath => App.PackagePath;
    public static string DataPath => App.DataPath;
    public static string PersistentPath => App.PersistentDataPath;
    public static string OS => GetPlatformOS(App.Device.Platform);
    public static string BuildTargetOS => "";

    /// <summary>
    /// The names are not always the enum's own: MacOS gives "OSX" and IPhone gives "iOS". A
    /// platform without a case gives an empty text instead of an exception.
    /// </summary>
    public static string GetPlatformOS(RunningPlatform platform) =>
        platform switch
        {
            RunningPlatform.Editor => "Editor",
            RunningPlatform.MacOS => "OSX",
            RunningPlatform.Windows => "Windows",
            RunningPlatform.IPhone => "iOS",
            RunningPlatform.Android => "Android",
            RunningPlatform.WebGL => "WebGL",
            _ => "",
        };
}
