namespace BattleManager;

/// <summary>Chances that grow with every miss, by the nominal chance in percent.</summary>
public sealed class PseudoRandomConfig()
    : TextKeyedConfig<PseudoRandomConfig, DataPseudoRandom>(Config.PATH.PRESUDO_RANDOM_CONFIG, "DataPseudoRandom:");

/// <summary>The percent that each unsuccessful try adds.</summary>
public sealed class DataPseudoRandom
{
    public string ID = "";
    public float CumulativeConstant;
}
