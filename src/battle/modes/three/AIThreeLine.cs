namespace BattleManager;

/// <summary>A lane of a <see cref="ThreeAIBattle"/>. An AI's power scales its starting gold, but not its salary.</summary>
public sealed class AIThreeLine(ThreeAIBattle battle, MapType mapType) : ThreeLine(battle, mapType)
{
    protected override int StartingGold(int gold, Player player) =>
        player.IsAIPayer ? GetAIInitGold(gold, player) : gold;

    public static int GetAIPower(Player player) => player.IsAIPayer ? player.AIPower : 0;

    public static int GetAIInitGold(int gold, Player player) => AIStrength.InitGold(gold, player.AIPower);

    /// <summary>What the power would make of a salary. On three lanes it is not applied.</summary>
    public static int GetAIRoundGold(int gold, Player player) => AIStrength.RoundGold(gold, player.AIPower);

    public static int CalcAIPower(UserData data) => AIStrength.Match(data, AI3v3MatchConfig.Instance);

    protected override Player CreatePlayer(GroupDef group, int playerID, UserData record)
    {
        if (record.ai_data is null)
            return base.CreatePlayer(group, playerID, record);

        ThreePlayer ai = CreatePlayserByPlayerType(record.player_type, group, playerID);
        ai.AIPower = CalcAIPower(record);
        battle.AIPlayerIDDic[group].Add(playerID);
        return ai;
    }

    private ThreePlayer CreatePlayserByPlayerType(int playerType, GroupDef group, int playerID) =>
        playerType switch
        {
            GoldRole => new AIGoldPlayer(group, playerID, this),
            CreatureRole => new AICreaturePlayer(group, playerID, this),
            _ => new AIMagicPlayer(group, playerID, this),
        };
}
