namespace BattleManager;

/// <summary>
/// A duel that is won or lost on the conditions of a sheet, and not by a god's fall alone. When the rounds run out
/// first, the gods' health still decides.
/// </summary>
public abstract class ObjectiveBattle : SingleAIBattle
{
    protected PVEConditionCheck? _winCheck;
    protected PVEConditionCheck? _loseCheck;

    public Player UserPlayer => LeftPlayer;

    public Player AIPlayer => RightPlayer;

    /// <summary>A step in which the user both wins and loses is a loss.</summary>
    public override bool CheckBattleEnd()
    {
        if (_loseCheck?.CheckResult() == true)
            EndInDefeatOf(GroupDef.Left, fallenActorID: 0);
        else if (_winCheck?.CheckResult() == true)
            EndInDefeatOf(GroupDef.Right, fallenActorID: 0);
        return BattleEnd;
    }
}
