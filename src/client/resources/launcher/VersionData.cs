using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>The step in slot 3, which learns the versions and keeps them by name for the later steps.</summary>
internal interface IVersionStep
{
    int GetVersion(string field);

    void SetVersion(string field, int value);
}

/// <summary>The versions as the later steps see them. Without a version step they all read 0.</summary>
internal static class VersionData
{
    public const string LocalField = "localVer";
    public const string PackagedField = "zipVer";
    public const string ServerField = "svrVer";
    public const string RequiredGameField = "svrGameVer";
    public const string SuggestedGameField = "suggestGameVer";

    public const string LocalPreference = "LOCAL_VER_KEY";

    /// <summary>The data version of the files in the data folder. Setting it stores it for the next start.</summary>
    public static int Local
    {
        get => Read(LocalField);
        set
        {
            Preferences.SetInt(LocalPreference, value);
            // At once, not gathered with the settings: a kill must not lose the record of files already in place.
            Preferences.Save();
            Step?.SetVersion(LocalField, value);
        }
    }

    /// <summary>Takes on, for the later steps, the version that a commit has stored.</summary>
    public static void TakeOnStored() => Step?.SetVersion(LocalField, Preferences.GetInt(LocalPreference));

    public static int Packaged => Read(PackagedField);

    /// <summary>-1 when the version service gave none.</summary>
    public static int Server => Read(ServerField);

    public static int RequiredGame => Read(RequiredGameField);

    public static int SuggestedGame => Read(SuggestedGameField);

    /// <summary>
    /// Whether the server's file list is wanted: its data is newer than all at hand, downloaded or packaged, or a first
    /// package still lacks its first files. One condition for the step that fetches the list and the one that compares
    /// it, so that neither waits for, or fetches, what the other does not.
    /// </summary>
    public static bool IsServerListNeeded =>
        Math.Max(Local, Packaged) < Server || VerDataManager.Instance.NeedDownloadFirstRes;

    private static IVersionStep? Step =>
        LauncherNodeManager.Instance.GetNode((int)eLauncherNodeType.RequestVer) as IVersionStep;

    private static int Read(string name) => Step?.GetVersion(name) ?? 0;
}
