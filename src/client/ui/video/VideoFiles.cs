namespace Lanes.Client;

/// <summary>Where the game's videos are.</summary>
internal static class VideoFiles
{
    /// <summary>The downloaded copy if there is one, else the package's.</summary>
    public static string UrlOf(string name)
    {
        string downloaded = PathIn(AppConst.LocalDataPath, name);
        return File.Exists(downloaded) ? $"file:///{downloaded}" : PathIn(AppConst.streamingPath, name);
    }

    private static string PathIn(string root, string name) => $"{root}GameAssets/GameVideo/{name}.mp4";
}
