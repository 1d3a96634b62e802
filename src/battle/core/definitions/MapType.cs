namespace BattleManager;

/// <summary>Where a line lies on the battlefield. The value is also the id of the line.</summary>
public enum MapType
{
    UpMap = 0,
    CenterMap = 1,
    DownMap = 2,
    LeftGodUpMap = 3,
    RightGodUpMap = 4,
    LeftGodCenterMap = 5,
    RightGodCenterMap = 6,
    LeftGodDownMap = 7,
    RightGodDownMap = 8,
    KingMap = 9,
    MaxType = 10,
}
