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
        Dictionary<int, DataPveBattleStrategyCo> stages = [];
        foreach (var raw in ReadSheet<string, DataPveBattleStrategy>().Values)
            AddOnce(stages, raw.ID, Convert(raw));
        return stages;
    }

    private DataPveBattleStrategyCo Convert(DataPveBattleStrategy raw) =>
        new()
        {
            ID = raw.ID,
            totalLoginTime = raw.totalLoginTime,
            winType = raw.winType,
            winArgs = raw.winArgs,
            loseType = raw.loseType,
            loseArgs = raw.loseArgs,
            selfGodOfWarID = raw.selfGodOfWarID,
            selfGodOfWarLevel = raw.selfGodOfWarLevel,
            enemyGodOfWarID = raw.enemyGodOfWarID,
            enemyGodOfWarLevel = raw.enemyGodOfWarLevel,
            selfHeroID = raw.selfHeroID,
            selfHeroLevel = raw.selfHeroLevel,
            aichushigold = raw.aichushigold,
            SelfInitMagicID = raw.SelfInitMagicID,
            SelfInitMagicLevel = raw.SelfInitMagicLevel,
            SelfBuyMagicFight = raw.SelfBuyMagicFight,
            SelfSP = raw.SelfSP,
            SelfInitOtherMagicID = raw.SelfInitOtherMagicID,
            selfBuildPos = [.. raw.selfBuildPos],
            useMagicID = [.. raw.useMagicID],
            SelfOpenScience = [.. raw.SelfOpenScience],
            selfCard = Deck(raw.ID, raw.selfCard, raw.selfCardLevel),
            enemyCard = Deck(raw.ID, raw.enemyCard, raw.enemyCardLevel),
        };

    private Dictionary<int, int> Deck(int stage, int[] cards, int[] levels)
    {
        if (levels.Length < cards.Length)
            throw SheetError($"has fewer levels than cards in stage {stage}");

        Dictionary<int, int> deck = [];
        foreach (var (card, level) in cards.Zip(levels))
            deck.TryAdd(card, level);
        return deck;
    }
}

/// <summary>The columns of a stage that are used as the sheet gives them.</summary>
public abstract class StageRules
{
    public int ID;
    public int totalLoginTime;
    public int winType;
    public int[] winArgs = [];
    public int[] loseType = [];
    public int[] loseArgs = [];
    public int selfGodOfWarID;
    public int selfGodOfWarLevel;
    public int enemyGodOfWarID;
    public int enemyGodOfWarLevel;
    public int selfHeroID;
    public int selfHeroLevel;
    public int aichushigold;
    public int canUseMagic;
    public int[] SelfInitMagicID = [];
    public int[] SelfInitMagicLevel = [];
    public int[] SelfBuyMagicFight = [];
    public int[] SelfSP = [];
    public int[] SelfInitOtherMagicID = [];
}

/// <summary>One stage, as the sheet lists it.</summary>
public sealed class DataPveBattleStrategy : StageRules
{
    public int[] selfBuildPos = [];
    public int[] useMagicID = [];
    public int[] selfCard = [];
    public int[] selfCardLevel = [];
    public int[] enemyCard = [];
    public int[] enemyCardLevel = [];
    public int[] SelfOpenScience = [];
}

/// <summary>One stage, ready for lookups: the decks map a card to its level.</summary>
public sealed class DataPveBattleStrategyCo : StageRules
{
    public HashSet<int> selfBuildPos = [];
    public HashSet<int> useMagicID = [];
    public Dictionary<int, int> selfCard = [];
    public Dictionary<int, int> enemyCard = [];
    public HashSet<int> SelfOpenScience = [];
}
