namespace Game.Launcher;

/// <summary>Chooses the folder of entries that name none.</summary>
public enum eDownloadType
{
    /// <summary>The download folder.</summary>
    hotfixFile = 0,

    /// <summary>The folder of the game's resources.</summary>
    downDiff = 1,
}
