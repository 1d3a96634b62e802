namespace BattleManager;

/// <summary>The conditions on which one side of a stage prevails. Any one is enough, so an empty list is never met.</summary>
/// <param name="args">One for each kind.</param>
public class PVEConditionCheck(Player player, int[] kinds, int[] args)
{
    protected Player Own { get; } = player;

    protected BaseBattle Battle => Own.Battle;

    public bool CheckResult()
    {
        for (int i = 0; i < kinds.Length; i++)
        {
            if (CheckResultInternal((ePveWinType)kinds[i], args.EntryAt(i)))
                return true;
        }
        return false;
    }

    protected virtual bool CheckResultInternal(ePveWinType kind, int arg) =>
        kind switch
        {
            ePveWinType.KillDiamond => Own.Opponent.GodArea?.GodIsDead() == true,
            ePveWinType.BreakOutNum => Own.BreakNum >= arg,
            ePveWinType.HoldRound => Battle.CurrentRound >= arg,
            ePveWinType.HoldSecond => Battle.FrameCount / CommonDef.FramesPerSecond >= arg,
            ePveWinType.GetGold => Own.MyGold >= arg,
            ePveWinType.KillUnit => Own.KillNum >= arg,
            ePveWinType.GetPower => Own.BattlePower >= arg,
            ePveWinType.BeBreakOutNum => Own.Opponent.BreakNum < arg,
            ePveWinType.EnemySpareGoldL => Own.Opponent.MyGold < arg,
            _ => false,
        };
}
