namespace BattleManager;

/// <summary>The titles that breakouts earn, by title id. The first row that fits wins.</summary>
public sealed class TitleConfig() : SheetConfig<TitleConfig, int, DataTitle>(Config.PATH.TITLE_CONFIG, "DatTile:");

/// <summary>An <see cref="eTitleType"/> and the count that earns it.</summary>
public sealed class DataTitle
{
    public int Type;
    public int TypeNum;
}
