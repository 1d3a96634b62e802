namespace BattleManager;

/// <summary>A lasting advantage that a science gives a player or a whole side.</summary>
public enum eScienceFlag
{
    CleanFog = 1,
    MagicDiscount = 2,
    UpCutoff = 3,
}
