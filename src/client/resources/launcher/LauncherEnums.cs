namespace Game.Launcher;

/// <summary>A step's number: its slot in the manager, and its key in both trees. Scripts use the numbers.</summary>
public enum eLauncherNodeType
{
    Start = 0,
    Splash = 1,
    GameConfig = 2,
    RequestVer = 3,
    ReplacePackage = 4,
    Uncompress = 5,
    DownHotfix = 6,
    LoadDownSuccessFile = 7,
    ContrastHotfix = 8,
    DownDiffFile = 9,
    EnterGame = 10,
    Max = 11,
}

public enum eLauncherNodeState
{
    None = 0,
    Begin = 1,
    Executing = 2,

    /// <summary>Waiting for the network.</summary>
    Disconnect = 3,
    Reconnect = 4,
    Comp = 5,
}

/// <summary>The questions that the launch panel can ask.</summary>
public enum LaunchBoxKind
{
    MobileDownload = 0,
    NoNetwork = 1,
    DownloadFailed = 2,
    PackageRequired = 3,
    PackageSuggested = 4,
    PackageChanged = 5,
    UnpackFailed = 6,

    /// <summary>The start has stopped: the reason, with a way to quit, and to try again where that can help.</summary>
    StartFailed = 7,
}

/// <summary>What the diff download found, for a script that shows notices.</summary>
public enum LaunchNotice
{
    Maintenance = 0,
    UpToDate = 1,
    Downloading = 2,
}
