/*
 * Holds scripted stage enemies under text keys, which the inherited GetData(int) finds by writing
 * the number in plain digits: 12 finds "12" but not "012". A key without a row is logged and gives
 * null.
 */
namespace BattleManager;

/// <summary>The scripted enemies of the stages, by battle row id.</summary>
public sealed class PveBattleAIStrategyConfig()
    : TextKeyedConfig<PveBattleAIStrategyConfig, DataPveBattleAIStrategy>(
        Config.PATH.PVEAIBATTLESTRATEGY_CONFIG,
        "DataPveBattleAIStrategy:"
    );

/// <summary>What one enemy starts with, earns and buys.</summary>
public sealed class DataPveBattleAIStrategy
{
    public int ID;
    public int BattleID;
    /// <summary>
    /// The binder matches columns to fields by exact name, so a renamed list silently stays empty
    /// and a renamed number stays 0.
    /// </summary>
    public int[] buildID = [];
    public int[] buildPos = [];
    public int[] buildUpgradeFlag = [];
    public int heroID;
    public int heroPos;
    public int[] InitMagicID = [];
    public int[] InitMagicLevel = [];
    public int[] BuyMagicID = [];
    public int[] BuyMagicLevel = [];
    public int[] BuyMagicMoney = [];
    public int[] BuyMagicGrid = [];
    public int[] InitScienceID = [];
    public int[] SciencePoint = [];
    public int[] BuyScienceRoundNo = [];
    public int[] BuyScienceID = [];
    public int[] ExtMoneyRoundNo = [];
    public int[] ExtMoney = [];
    public int[] ExtSPRoundNo = [];
    public int[] ExtSP = [];
    public int Beginmoney;
    public int Eachmoney;
}
