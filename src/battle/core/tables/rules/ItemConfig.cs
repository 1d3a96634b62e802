namespace BattleManager;

/// <summary>The items of the outer game, as far as the AI reads them.</summary>
public sealed class ItemConfig() : SheetConfig<ItemConfig, int, DataItem>(Config.PATH.ITEM_CONFIG, missLogPrefix: null);

/// <summary>For a magic, the position tells its kind.</summary>
public sealed class DataItem
{
    public int ID;
    public int Position;
}
