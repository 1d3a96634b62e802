namespace BattleManager;

/// <summary>
/// A lane with the user on the left and the computer on the right, whatever the records say. The battle row gives the
/// computer's power.
/// </summary>
public abstract class SoloLine(BaseBattle battle) : AINormalLine(battle, MapType.CenterMap)
{
    /// <summary>Whether the computer's power scales its starting gold and its salary.</summary>
    protected virtual bool ScalesAIGold => true;

    public override int CalcAIPower(UserData data) => Battle.BattleData.AIPower;

    public override int GetAIInitGold(int gold, Player player) =>
        ScalesAIGold ? base.GetAIInitGold(gold, player) : gold;

    public override int GetAIRoundGold(int gold, Player player) =>
        ScalesAIGold ? base.GetAIRoundGold(gold, player) : gold;

    protected abstract Player CreateUser(int playerID);

    protected abstract Player CreateComputer(int playerID);

    protected sealed override Player CreatePlayer(GroupDef group, int playerID, UserData record) =>
        group == GroupDef.Left ? CreateUser(playerID) : AsAI(CreateComputer(playerID), record);
}
