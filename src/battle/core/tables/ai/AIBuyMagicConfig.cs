namespace BattleManager;

/// <summary>Scripted magic purchases.</summary>
public sealed class AIBuyMagicConfig()
    : SheetConfig<AIBuyMagicConfig, int, DataAIBuyMagic>(Config.PATH.AIBUY_MAGIC_CONFIG, "DataAIBuyMagic:");

/// <summary>Rounds and the magic bought in each.</summary>
public sealed class DataAIBuyMagic
{
    public int ID;
    public int[] BuyRound = [];
    public int[] MagicID = [];
}
