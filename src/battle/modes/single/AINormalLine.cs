/*
 * Decides seat by seat whether a record becomes a human or a computer player. AsAI stores the flag
 * and the power on the player, and the gold overrides read both back to scale starting and round
 * pay through AIStrength, while a human's amount passes unchanged.
 */
namespace BattleManager;

/// <summary>A lane that seats the computer for each record with AI data, and pays it by its power.</summary>
public class AINormalLine(BaseBattle battle, MapType mapType) : NormalLine(battle, mapType)
{
    protected override int StartingGold(int gold, Player player) =>
        player.IsAIPayer ? GetAIInitGold(gold, player) : gold;

    public override void addOnePlayerGold(Player player, int gold) =>
        base.addOnePlayerGold(player, player.IsAIPayer ? GetAIRoundGold(gold, player) : gold);

    public virtual int CalcAIPower(UserData data) => AIStrength.Match(data, AI1v1MatchConfig.Instance);

    public virtual int GetAIPower(Player player) => player.IsAIPayer ? player.AIPower : 0;

    public virtual int GetAIInitGold(int gold, Player player) => AIStrength.InitGold(gold, player.AIPower);

    public virtual int GetAIRoundGold(int gold, Player player) => AIStrength.RoundGold(gold, player.AIPower);

    protected override Player CreatePlayer(GroupDef group, int playerID, UserData record) =>
        record.ai_data is null
            ? base.CreatePlayer(group, playerID, record)
            : AsAI(new SingleAIPlayer(group, playerID, this), record);

    protected Player AsAI(Player player, UserData record)
    {
        // Both values must be set before gold is handed out: without the flag the player would be
        // paid as a human.
        player.IsAIPayer = true;
        player.AIPower = CalcAIPower(record);
        return player;
    }
}
