namespace BattleManager;

/// <summary>Three against three, where the computer plays every seat whose start record has AI data.</summary>
public sealed class ThreeAIBattle : ThreeBattle
{
    public const int MaxPlayer = ThreeLine.Seats;

    private const float SecondsToAgree = 3f;

    /// <summary>Raised before the waves spawn and before the round is counted.</summary>
    public event BattleRoundStartEventHandler? BattleRoundStartEvent;

    /// <summary>The ids of each side's AI players, from the top lane down.</summary>
    public Dictionary<GroupDef, List<int>> AIPlayerIDDic { get; } = [];

    /// <summary>No rule reads it.</summary>
    public int AISendEmojiFlag { get; set; }

    public override void Init(List<UserData> UserList)
    {
        AIPlayerIDDic[GroupDef.Left] = [];
        AIPlayerIDDic[GroupDef.Right] = [];
        base.Init(UserList);
        BattleRoundStartEvent += RoundStart;
    }

    public override eBattleClassType GetBattleClassType() => eBattleClassType.ThreeAIBattle;

    /// <summary>The humans.</summary>
    public List<int> GetRealPlayerID() => GetAllPlayerID();

    public override List<int> GetAiPlayerID() => LeadPlayerIDs(player => player.IsAIPayer);

    public override int GetAIMagicLevel() => FightConst.Int("RankingAIMagicCardLevel");

    public override void InitGodAreaAIEvent()
    {
        foreach (Player ai in PlayersOf(GetAiPlayerID()))
            ai.GodArea?.AIDiamondUpLevelEvent += AIDiamondUpLevelEvent;
    }

    public override void onBattleRound()
    {
        BattleRoundStartEvent?.Invoke();
        base.onBattleRound();
    }

    public void RoundStart()
    {
        List<ThreePlayer> computers = [.. PlayersOf(GetAiPlayerID()).OfType<ThreePlayer>()];
        computers.ForEach(ai => ai.AIAtkModule?.ReleaseRoundStartMagic());
        computers.ForEach(ai => ai.RoundStart());
    }

    /// <summary>A human whose two teammates are both computers is not kept in the battle against its will.</summary>
    public override bool OnGiveUp(int playerID)
    {
        if (!base.OnGiveUp(playerID))
            return false;

        if (GetPlayer(playerID) is { } player && AIPlayerIDDic[player.MyGroup] is { Count: 2 } aiTeammates)
            TimerSystem.AddTimer(SecondsToAgree, 1, () => aiTeammates.ForEach(id => OnAgreeGiveUp(id)));
        return true;
    }

    /// <summary>The mean card level of the humans; 0 without any.</summary>
    public int GetAvgLevel()
    {
        List<Player> humans = [.. PlayersOf(GetRealPlayerID())];
        return (int)(
            humans.Sum(human => (long)human.GetTotalCardLevel())
            / Math.Max(1, humans.Sum(human => human.GetTotalCardCount()))
        );
    }

    public override void GetExtraState(SyncBattleState battleState, Player selfPlayer)
    {
        battleState.fight_event.Add(SyncSystem.AIBuildLevelState(selfPlayer.ID, GetAvgLevel()));
        base.GetExtraState(battleState, selfPlayer);
    }

    public void UpdateThreeAIBuildLevel() => UpdateAIPlayerAvgLevel();

    /// <summary>Always null: an AI is seated by its record, never to fill up a side.</summary>
    public Player? GetSingleSideAIPlayer(NormalLine line) => null;

    /// <summary>Does nothing; see <see cref="GetSingleSideAIPlayer"/>.</summary>
    public void InitSingleSideAI() { }

    /// <summary>Does nothing: the AI sends no emoji.</summary>
    public void InitAIEmojiSys(NormalLine line) { }

    protected override ThreeLine CreateLane(MapType mapType) => new AIThreeLine(this, mapType);

    protected override void InitAI()
    {
        InitGodAreaAIEvent();
        StartAIEmojiGameStartTimer();
        SyncSystem.SendAIBuildLevel(UpdateAIPlayerAvgLevel());
        InitAIMagicData();
    }
}
