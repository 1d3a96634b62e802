/*
 * Tests whether a battle's win or loss conditions are met at this moment, by comparing live
 * counters of the battle and its players with arguments from the stage's row.
 * ObjectiveBattle.CheckBattleEnd calls CheckResult, which maps each kind number to one test; a
 * kind without a case is simply not met. Nothing is remembered between calls, so a condition on
 * gold can hold now and fail later.
 */
namespace BattleManager;

/// <summary>The condition on which one side of a stage prevails.</summary>
public class PVEConditionCheck(ObjectiveBattle battle, GroupDef group, int conditionType, int[] conditionArgs)
{
    /// <summary>
    /// Looked up once, at construction, so the players must be seated first; PVEBattle creates its
    /// checks after base.Init. In a loss check this is the computer, so GetGold there measures the
    /// computer's gold.
    /// </summary>
    protected readonly Player _myPlayer = group == GroupDef.Left ? battle.UserPlayer : battle.AIPlayer;

    protected BaseBattle Battle => battle;

    public virtual bool CheckResult() => CheckResultInternal(conditionType, index: 0);

    /// <param name="kind">An <see cref="ePveWinType"/>.</param>
    /// <param name="index">Which of the arguments it is measured against.</param>
    public virtual bool CheckResultInternal(int kind, int index) =>
        (ePveWinType)kind switch
        {
            ePveWinType.KillDiamond => CheckKillDiamond(index),
            ePveWinType.BreakOutNum => CheckBreakOutNum(index),
            ePveWinType.HoldRound => CheckHoldRound(index),
            ePveWinType.HoldSecond => CheckHoldSecond(index),
            ePveWinType.GetGold => CheckGetGold(index),
            ePveWinType.KillUnit => CheckKillUnit(index),
            ePveWinType.GetPower => CheckGetPower(index),
            ePveWinType.BeBreakOutNum => CheckBeBreakOutNum(index),
            ePveWinType.EnemySpareGoldL => CheckEnemySpareGoldL(index),
            _ => false,
        };

    /// <summary>
    /// Takes no argument, yet in a list it still occupies a position: kinds 1, 4 with arguments 0,
    /// 10 test HoldRound against 10.
    /// </summary>
    public bool CheckKillDiamond(int index) => _myPlayer.Opponent.GodArea?.GodIsDead() == true;

    public bool CheckBreakOutNum(int index) => _myPlayer.BreakNum >= Arg(index);

    public bool CheckHoldRound(int index) => Battle.CurrentRound >= Arg(index);

    public bool CheckHoldSecond(int index) => Battle.FrameCount / CommonDef.FramesPerSecond >= Arg(index);

    public bool CheckGetGold(int index) => _myPlayer.MyGold >= Arg(index);

    public bool CheckKillUnit(int index) => _myPlayer.KillNum >= Arg(index);

    public bool CheckGetPower(int index) => _myPlayer.BattlePower >= Arg(index);

    /// <summary>
    /// An upper bound, unlike the tests above: with argument 3, counts 0 to 2 hold and 3 does not.
    /// </summary>
    public bool CheckBeBreakOutNum(int index) => _myPlayer.Opponent.BreakNum < Arg(index);

    public bool CheckEnemySpareGoldL(int index) => _myPlayer.Opponent.MyGold < Arg(index);

    protected int Arg(int index) => conditionArgs.EntryAt(index);

    /// <summary>Each kind has the argument at its own position. An empty list is never met.</summary>
    protected bool AnyHolds(int[] kinds)
    {
        for (int i = 0; i < kinds.Length; i++)
        {
            if (CheckResultInternal(kinds[i], i))
                return true;
        }
        return false;
    }
}

/// <summary>The conditions on which the user loses a stage. Any one is enough.</summary>
public sealed class PVELostConditionCheck(
    ObjectiveBattle battle,
    GroupDef group,
    int[] lostConditionType,
    int[] conditionArgs
) : PVEConditionCheck(battle, group, (int)ePveWinType.BeBreakOutNum, conditionArgs)
{
    /// <summary>
    /// Goes by the list alone, so the single kind passed to the base has no part in the result.
    /// </summary>
    public override bool CheckResult() => AnyHolds(lostConditionType);
}
