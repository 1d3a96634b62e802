namespace BattleManager;

/// <summary>When and where the AI drops a bomb.</summary>
public sealed class AIBombConfig()
    : SheetConfig<AIBombConfig, int, DataAIBomb>(Config.PATH.AIBOMB_CONFIG, "DataAIbomb:");

/// <summary>The number of enemies that calls for a bomb, and the drop point as x, y, z.</summary>
public sealed class DataAIBomb
{
    public int ID;
    public int EnemyCount;
    public float[] Pos = [];
}
