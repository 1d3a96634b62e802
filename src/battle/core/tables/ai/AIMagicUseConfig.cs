namespace BattleManager;

/// <summary>How the AI casts each magic, by skill id ÷ 10000.</summary>
public sealed class AIMagicUseConfig()
    : SheetConfig<AIMagicUseConfig, int, DataAIMagic>(Config.PATH.AI_MAGIC_USE_CONFIG, "DataAIMagic:");

/// <summary>The chance in percent, the conditions and the aim of one magic.</summary>
public sealed class DataAIMagic
{
    public int ID;
    public int MagicType;
    public int TriggerRate;
    public int[] TargetType = [];
    public int[] TargetArgu = [];
    public int ReleaseType;
    public int[] ReleaseArgu = [];
    public int FriendTriggerRate;
}
