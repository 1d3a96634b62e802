namespace BattleManager;

/// <summary>The conditions of a stage, and two more that tie a breakout to a round.</summary>
public class TrainingConditionCheck(ObjectiveBattle battle, GroupDef group, int conditionType, int[] conditionArgs)
    : PVEConditionCheck(battle, group, conditionType, conditionArgs)
{
    public override bool CheckResultInternal(int kind, int index) =>
        (ePveWinType)kind switch
        {
            ePveWinType.SelfBreakRoundWin => Battle.CurrentRound >= Arg(index) && _myPlayer.BreakNum > 0,
            ePveWinType.EnemyBreakRoundLose => Battle.CurrentRound > Arg(index) || _myPlayer.BreakNum > 0,
            _ => base.CheckResultInternal(kind, index),
        };
}

/// <summary>The conditions on which the user fails a course. Any one is enough.</summary>
public sealed class TrainingLostConditionCheck(
    ObjectiveBattle battle,
    GroupDef group,
    int[] lostConditionType,
    int[] conditionArgs
) : TrainingConditionCheck(battle, group, (int)ePveWinType.BeBreakOutNum, conditionArgs)
{
    public override bool CheckResult() => AnyHolds(lostConditionType);
}
