/*
 * Loads the stage sheet in two steps: the binder fills raw rows whose lists may be null, then
 * Convert turns each into a row with sets and decks for quick lookups. Load files the results
 * under the ID cell, not under the sheet's own key. A missing list column, a short level list or a
 * repeated ID throws, so one bad stage fails the whole table.
 */
namespace BattleManager;

/// <summary>The rules and decks of the stages, by battle row id.</summary>
public sealed class PveBattleStrategyConfig()
    : SheetConfig<PveBattleStrategyConfig, int, DataPveBattleStrategyCo>(
        Config.PATH.PVEBATTLESTRATEGY_CONFIG,
        "DataPveBattleStrategy:"
    )
{
    protected override Dictionary<int, DataPveBattleStrategyCo> Load()
    {
        // The new dictionary replaces the table's rows only once Load has returned, so a reload
        // that throws leaves the earlier rows in place.
        Dictionary<int, DataPveBattleStrategyCo> stages = [];
        // Rows without an ID cell all get 0, so a second one is refused as a duplicate.
        foreach (var raw in ReadSheet<string, DataPveBattleStrategy>().Values)
            AddOnce(stages, raw.ID, Convert(raw));
        return stages;
    }

    // canUseMagic is not carried over: the converted row keeps 0.
    private DataPveBattleStrategyCo Convert(DataPveBattleStrategy raw)
    {
        // Copies the list, so the converted row shares no array with the raw one, and names the
        // column and stage when it is missing.
        int[] List(int[]? cells, string column) =>
            cells is null ? throw SheetError($"lacks the column {column} in stage {raw.ID}") : [.. cells];

        return new()
        {
            ID = raw.ID,
            totalLoginTime = raw.totalLoginTime,
            winType = raw.winType,
            winArgs = List(raw.winArgs, nameof(raw.winArgs)),
            loseType = List(raw.loseType, nameof(raw.loseType)),
            loseArgs = List(raw.loseArgs, nameof(raw.loseArgs)),
            selfBuildPos = [.. List(raw.selfBuildPos, nameof(raw.selfBuildPos))],
            useMagicID = [.. List(raw.useMagicID, nameof(raw.useMagicID))],
            selfCard = Deck(
                raw.ID,
                List(raw.selfCard, nameof(raw.selfCard)),
                List(raw.selfCardLevel, nameof(raw.selfCardLevel))
            ),
            enemyCard = Deck(
                raw.ID,
                List(raw.enemyCard, nameof(raw.enemyCard)),
                List(raw.enemyCardLevel, nameof(raw.enemyCardLevel))
            ),
            selfGodOfWarID = raw.selfGodOfWarID,
            selfGodOfWarLevel = raw.selfGodOfWarLevel,
            enemyGodOfWarID = raw.enemyGodOfWarID,
            enemyGodOfWarLevel = raw.enemyGodOfWarLevel,
            selfHeroID = raw.selfHeroID,
            selfHeroLevel = raw.selfHeroLevel,
            aichushigold = raw.aichushigold,
            SelfOpenScience = [.. List(raw.SelfOpenScience, nameof(raw.SelfOpenScience))],
            SelfInitMagicID = List(raw.SelfInitMagicID, nameof(raw.SelfInitMagicID)),
            SelfInitMagicLevel = List(raw.SelfInitMagicLevel, nameof(raw.SelfInitMagicLevel)),
            SelfBuyMagicFight = List(raw.SelfBuyMagicFight, nameof(raw.SelfBuyMagicFight)),
            SelfSP = List(raw.SelfSP, nameof(raw.SelfSP)),
            SelfInitOtherMagicID = List(raw.SelfInitOtherMagicID, nameof(raw.SelfInitOtherMagicID)),
        };
    }

    /// <summary>
    /// Pairs cards with levels by position. Surplus levels are ignored, since Zip stops at the
    /// shorter list.
    /// </summary>
    private Dictionary<int, int> Deck(int stage, int[] cards, int[] levels)
    {
        // Without this check Zip would silently drop the cards that have no level.
        if (levels.Length < cards.Length)
            throw SheetError($"has fewer levels than cards in stage {stage}");

        Dictionary<int, int> deck = [];
        // The first entry of a repeated card wins: cards 5, 7, 5 with levels 1, 2, 3 give 5 at
        // level 1 and 7 at level 2.
        foreach (var (card, level) in cards.Zip(levels))
            deck.TryAdd(card, level);
        return deck;
    }
}

/// <summary>
/// One stage, as the sheet lists it. A list is null only when its column is missing, which the conversion refuses;
/// an empty cell is an empty list.
/// </summary>
public sealed class DataPveBattleStrategy
{
    /// <summary>
    /// A missing number column goes unnoticed and reads as 0, unlike a missing list.
    /// </summary>
    public int ID;
    public int totalLoginTime;
    public int winType;
    /// <summary>
    /// Keep these lists without an initializer: an empty default would hide a missing column from
    /// the check in Convert.
    /// </summary>
    public int[]? winArgs;
    public int[]? loseType;
    public int[]? loseArgs;
    public int[]? selfBuildPos;
    public int[]? useMagicID;
    public int[]? selfCard;
    public int[]? selfCardLevel;
    public int[]? enemyCard;
    public int[]? enemyCardLevel;
    public int selfGodOfWarID;
    public int selfGodOfWarLevel;
    public int enemyGodOfWarID;
    public int enemyGodOfWarLevel;
    public int selfHeroID;
    public int selfHeroLevel;
    public int aichushigold;
    public int[]? SelfOpenScience;
    public int canUseMagic;
    public int[]? SelfInitMagicID;
    public int[]? SelfInitMagicLevel;
    public int[]? SelfBuyMagicFight;
    public int[]? SelfSP;
    public int[]? SelfInitOtherMagicID;
}

/// <summary>One stage, ready for lookups: the decks map a card to its level.</summary>
public sealed class DataPveBattleStrategyCo
{
    public int ID;
    public int totalLoginTime;
    public int winType;
    public int[] winArgs = [];
    public int[] loseType = [];
    public int[] loseArgs = [];
    /// <summary>
    /// As a set it loses the sheet's order and repeats: 3, 3, 1 becomes two members.
    /// </summary>
    public HashSet<int> selfBuildPos = [];
    public HashSet<int> useMagicID = [];
    public Dictionary<int, int> selfCard = [];
    public Dictionary<int, int> enemyCard = [];
    public int selfGodOfWarID;
    public int selfGodOfWarLevel;
    public int enemyGodOfWarID;
    public int enemyGodOfWarLevel;
    public int selfHeroID;
    public int selfHeroLevel;
    public int aichushigold;
    public HashSet<int> SelfOpenScience = [];
    public int canUseMagic;
    public int[] SelfInitMagicID = [];
    public int[] SelfInitMagicLevel = [];
    public int[] SelfBuyMagicFight = [];
    public int[] SelfSP = [];
    public int[] SelfInitOtherMagicID = [];
}
