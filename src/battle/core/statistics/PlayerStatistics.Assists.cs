namespace BattleManager;

// The gold figures by which the most valuable player of a team is chosen.
public sealed partial class PlayerStatistics
{
    /// <summary>For how many rounds magic or soldiers from an ally share in the breakouts that follow.</summary>
    private const int AssistRounds = 3;

    // The weighted breakout gold earned by helping with buildings, magic and soldiers, by the helped lane's id.
    private readonly Dictionary<int, int> _paramABuildBreakGold = [];
    private readonly Dictionary<int, int> _paramAMagicBreakGold = [];
    private readonly Dictionary<int, int> _paramABreakoutGold = [];

    /// <summary>The weighted gold of the player's breakouts.</summary>
    public int BreakGold { get; private set; }

    /// <summary>The weighted gold of the breakouts against the player.</summary>
    public int BeBreakedGold { get; private set; }

    // What allies spent on the player's side of the lane: magic, buildings and soldiers.
    public int BeAssistedMagicGold { get; private set; }
    public int BeAssistedBuildGold { get; private set; }
    public int BeAssistGold { get; set; }

    // The same for the opponent's side.
    public int EnemyBeAssistedMagicGold { get; private set; }
    public int EnemyBeAssistedBuildGold { get; private set; }
    public int EnemyBeAssistGold { get; set; }

    public void AddBreakGold(int gold) => BreakGold = Added(BreakGold, gold > 0 ? Weigh(gold) : 0);

    public void AddBeBreakedGold(int gold) => BeBreakedGold = Added(BeBreakedGold, gold > 0 ? Weigh(gold) : 0);

    public void AddBeAssistedBuildGold(int gold) => BeAssistedBuildGold = Added(BeAssistedBuildGold, gold);

    public void AddEnemyBeAssistedBuildGold(int gold) =>
        EnemyBeAssistedBuildGold = Added(EnemyBeAssistedBuildGold, gold);

    public void AddBeAssistedMagicGold(int gold) => BeAssistedMagicGold = Added(BeAssistedMagicGold, gold);

    public void AddEnemyBeAssistedMagicGold(int gold) =>
        EnemyBeAssistedMagicGold = Added(EnemyBeAssistedMagicGold, gold);

    public void AddBeAssistGold(int buildingID) => BeAssistGold = Added(BeAssistGold, PriceOf(buildingID));

    /// <summary>Books the soldiers that a player received with that player's opponent.</summary>
    public static void AddEnemyBeAssistGold(Player? player, int buildingID)
    {
        if (player?.Opponent.PlayerStatist is { } opponent)
            opponent.EnemyBeAssistGold = Added(opponent.EnemyBeAssistGold, PriceOf(buildingID));
    }

    public static void DoStatisticsAssistSoldier(Player? player, int asistPlayerID) =>
        player?.AssistSoldierPlayerID[asistPlayerID] = AssistRounds;

    /// <summary>Magic that lands on an ally's lane counts as help.</summary>
    public void DoStatisticsUseMagic(int magicID, Vector3 position)
    {
        if (position is { X: 0f, Y: 0f, Z: 0f })
            return;
        if (
            owner.Battle.GetLineByPos(position) is not NormalLine { LineType: LineType.NormalLine } lane
            || lane == owner.Line
        )
            return;

        int cost = SkillConfig.Instance.GetData(magicID)?.CostGold ?? 0;
        Player ally = lane.GetGroupPlayer(owner.MyGroup);
        ally.AssitPlayerID[owner.ID] = AssistRounds;
        ally.PlayerStatist.AddBeAssistedMagicGold(cost);
        ally.Opponent.PlayerStatist.AddEnemyBeAssistedMagicGold(cost);
    }

    /// <summary>Shares a player's breakout gold with the allies who built for it. Each share is cut from the one before.</summary>
    public static void AddParamABuildBreakGold(BaseBattle battle, Player player, int gold)
    {
        float share = Weigh(gold);
        foreach (int allyID in player.AssistBuildPlayerID.Keys)
        {
            int invested = player.AssistBuildMoney.GetValueOrDefault(allyID);
            if (invested == 0)
                continue;

            share = share * invested / (FightConst.Float("TalentRoundGold") * (battle.CurrentRound + 1));
            battle.GetPlayer(allyID)?.PlayerStatist.AddParamABuildBreakGold(player.Line.LineID, (int)share);
        }
    }

    /// <summary>Credits a player's breakout gold to the allies who lately helped with magic or, failing that, soldiers.</summary>
    public static void AddParamAMagicGoldBreakGold(BaseBattle battle, Player player, int gold)
    {
        int weighted = Weigh(gold);
        foreach (int allyID in player.AssitPlayerID.Keys)
            battle.GetPlayer(allyID)?.PlayerStatist.AddParamAMagicBreakGold(player.Line.LineID, weighted);
        foreach (int allyID in player.AssistSoldierPlayerID.Keys.Except(player.AssitPlayerID.Keys))
            battle.GetPlayer(allyID)?.PlayerStatist.AddParamAAssistBreakGold(player.Line.LineID, weighted);
    }

    public void AddParamABuildBreakGold(int lineIndex, int gold) => AddForLane(_paramABuildBreakGold, lineIndex, gold);

    public void AddParamAMagicBreakGold(int lineIndex, int gold) => AddForLane(_paramAMagicBreakGold, lineIndex, gold);

    public void AddParamAAssistBreakGold(int lineIndex, int gold) => AddForLane(_paramABreakoutGold, lineIndex, gold);

    private static void AddForLane(Dictionary<int, int> goldByLane, int lineIndex, int gold) =>
        goldByLane[lineIndex] = Added(goldByLane.GetValueOrDefault(lineIndex), gold);

    /// <summary>Held within an int: summed as they came, the lanes' figures overflowed and failed the whole report.</summary>
    public int GetBeAssistBreakoutGold()
    {
        long total = SumOf(_paramABuildBreakGold) + Math.Max(SumOf(_paramAMagicBreakGold), SumOf(_paramABreakoutGold));
        return (int)Math.Clamp(total, int.MinValue, int.MaxValue);

        static long SumOf(Dictionary<int, int> goldByLane) => goldByLane.Values.Sum(gold => (long)gold);
    }

    private static int Weigh(int gold) => MvpCalcUtil.Instance.GetKdaGold(gold);

    private static int PriceOf(int buildingID) => BuildingConfig.Instance.GetData(buildingID)?.GoldCost ?? 0;
}
