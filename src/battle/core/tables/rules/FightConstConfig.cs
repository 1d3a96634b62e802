namespace BattleManager;

/// <summary>The tunables of the battle by name. Rules read them through <see cref="FightConst"/>.</summary>
public sealed class FightConstConfig()
    : SheetConfig<FightConstConfig, string, DataFightConst>(Config.PATH.FIGHT_DEFINE_CFG, "DataFightConst:");

/// <summary>One tunable: most have a single value.</summary>
public sealed class DataFightConst
{
    public string ID = "";
    public float[] Value = [];
}
