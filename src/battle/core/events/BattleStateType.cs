namespace BattleManager;

/// <summary>The records that travel only inside a reconnect snapshot.</summary>
public enum BattleStateType
{
    AssistSoilderState = 801,
    AssistTalentState = 802,
    AssistingSoilder = 803,
    BreakTalentState = 804,
    MagicTalentState = 805,
    GuardState = 806,
    AIBuildLevelState = 807,
}
