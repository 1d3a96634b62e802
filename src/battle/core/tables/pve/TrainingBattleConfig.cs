namespace BattleManager;

/// <summary>The training courses, by battle row id.</summary>
public sealed class TrainingBattleConfig()
    : TextKeyedConfig<TrainingBattleConfig, DataTrainingBattle>(
        Config.PATH.TRAINING_BATTLE_CONFIT,
        "DataTrainingBattle:"
    );

/// <summary>The goal of one course and the enemy that it sets up.</summary>
public sealed class DataTrainingBattle
{
    public int ID;
    public int winType;
    public int[] winArgs = [];
    public int[] loseType = [];
    public int[] loseArgs = [];
    public int CardLevel;
    public int[] base_buildID = [];
    public int[] buildID = [];
    public int[] buildPos = [];
    public int[] buildUpgradeFlag = [];
    public int selfGodOfWarID;
    public int selfGodOfWarLevel;
    public int enemyGodOfWarID;
    public int enemyGodOfWarLevel;
}
