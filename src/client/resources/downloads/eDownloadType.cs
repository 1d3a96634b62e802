namespace Game.Launcher;

/// <summary>Chooses the folder of entries that name none.</summary>
public enum eDownloadType
{
    /// <summary>The download folder.</summary>
    hotfixFile = 0,

    /// <summary>The staging folder, from which an update goes into the game's resources whole.</summary>
    downDiff = 1,
}
