namespace BattleManager;

/// <summary>
/// A lane with the user on the left and the computer on the right, whatever the records say. The battle row gives the
/// computer's power.
/// </summary>
public abstract class SoloLine(BaseBattle battle) : AINormalLine(battle, MapType.CenterMap)
{
    protected const int FallbackPower = 1;

    /// <summary>What is logged, before the battle's id, when there is no row to give the power.</summary>
    protected virtual string MissingRowMessage => "";

    public override int CalcAIPower(UserData data)
    {
        if (BattleConfig.Instance.GetData(Battle.BattleID) is { } row)
            return row.AIPower;

        VNLog.Error(FormattableString.Invariant($"{MissingRowMessage}{Battle.BattleID}"));
        return FallbackPower;
    }

    protected abstract Player CreateUser(int playerID);

    protected abstract Player CreateComputer(int playerID);

    protected sealed override Player CreatePlayer(GroupDef group, int playerID, UserData record) =>
        group == GroupDef.Left ? CreateUser(playerID) : AsAI(CreateComputer(playerID), record);
}

/// <summary>A lane on which the computer's power leaves its gold alone, so that both sides are paid alike.</summary>
public abstract class EqualPayLine(BaseBattle battle) : SoloLine(battle)
{
    public override int GetAIPower(Player player) => player.IsAIPayer ? player.AIPower : -1;

    public override int GetAIInitGold(int gold, Player player) => gold;

    public override int GetAIRoundGold(int gold, Player player) => gold;
}
