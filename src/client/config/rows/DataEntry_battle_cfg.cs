//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_battle_cfg : DataEntryBase
{
    public const string sheetName = "battle_cfg";

    public string Id;
    public string Name;
    public int BattleType;
    public int InitialGlod;
    public int FirstTurnTime;
    public int TurnTime;
    public int FinalRound;
    public int FirstPay;
    public int PayUp;
    public int[] WinType;
    public int[] LoseType;
    public int AIStrategy;
    public int FirstBloodGold;
    public int AIPower;
    public int OvertimeRound;
    public float OvertimePayRate;
    public int ChapterID;
    public int LevelID;
}
