namespace BattleManager;

/// <summary>The battles that can be started.</summary>
public sealed class BattleConfig()
    : SheetConfig<BattleConfig, int, DataBattle>(Config.PATH.BATTLE_CONFIG, "DataBattle:");

/// <summary>The mode, the pace and the pay of one battle. Times are in seconds.</summary>
public sealed class DataBattle
{
    public int Id;
    public int BattleType;
    public int InitialGlod;

    /// <summary>From the end of the prepare time to round 1.</summary>
    public int FirstTurnTime;
    public int TurnTime;
    public int FinalRound;
    public int FirstPay;
    public int PayUp;
    public int[] WinType = [];
    public int[] LoseType = [];
    public int AIStrategy;
    public int FirstBloodGold;
    public int AIPower;

    /// <summary>From this round on, salaries are multiplied by <see cref="OvertimePayRate"/>.</summary>
    public int OvertimeRound;
    public float OvertimePayRate;
    public int ChapterID;
    public int LevelID;
}
