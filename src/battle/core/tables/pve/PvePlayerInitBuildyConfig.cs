namespace BattleManager;

/// <summary>The buildings that a stage gives the player at the start, by battle row id.</summary>
public sealed class PvePlayerInitBuildyConfig()
    : SheetConfig<PvePlayerInitBuildyConfig, int, DataPvePlayerInitBuild>(
        Config.PATH.PVEPLAYER_INIT_BUILD_CONFIG,
        missLogPrefix: null
    );

/// <summary>Buildings and their places, in parallel.</summary>
public sealed class DataPvePlayerInitBuild
{
    public string ID = "";
    public int[] playerbuildID = [];
    public int[] playerbuildPos = [];
}
