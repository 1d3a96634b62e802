namespace BattleManager;

/// <summary>What a line is used for.</summary>
public enum LineType
{
    BaseLine = 0,
    GodArea = 1,
    NormalLine = 2,
    KingLine = 3,
}
