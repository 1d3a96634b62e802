namespace BattleManager;

/// <summary>The strengths that an AI player can have.</summary>
public sealed class AIPowerConfig()
    : SheetConfig<AIPowerConfig, int, DataAIPower>(Config.PATH.AIPOWER_CONFIG, "DataAIPower:");

/// <summary>Gold and god values are percentages of a human's; the others switch an ability on.</summary>
public sealed class DataAIPower
{
    public int ID;
    public int InitialGold;
    public int SalaryGold;
    public int Bomb;
    public int Magic;
    public int Charge;
    public int StationTroops;
    public int GodAttack;
    public int GodHp;
    public int Science;
}
