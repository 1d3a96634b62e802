namespace BattleManager;

/// <summary>The visual effects that events name by id.</summary>
public sealed class EffectConfig()
    : SheetConfig<EffectConfig, int, DataEffect>(Config.PATH.EFFECT_CONFIG, "DataEffect:");

/// <summary>The asset of one effect, the bone that carries it and its sounds.</summary>
public sealed class DataEffect
{
    public int id;
    public string path = "";
    public string bind = "";
    public string[] music = [];
}
