namespace BattleManager;

/// <summary>A duel for diamonds against the computer, which here neither raises its grade nor builds a hero.</summary>
public sealed class SingleDiamondAIBattle : SingleDiamondBattle
{
    /// <summary>Raised before the wave spawns and before the round is counted.</summary>
    public event BattleRoundStartEventHandler? BattleRoundStartEvent;

    /// <summary>No rule reads it.</summary>
    public int AISendEmojiFlag { get; set; }

    public override void Init(List<UserData> UserList)
    {
        base.Init(UserList);
        BattleRoundStartEvent += RoundStart;
    }

    public override void InitLines(List<UserData> UserList)
    {
        base.InitLines(UserList);
        UpdateAIPlayerAvgLevel();
        InitAIMagicData();
    }

    public override void onBattleRound()
    {
        BattleRoundStartEvent?.Invoke();
        base.onBattleRound();
    }

    public override List<int> GetAiPlayerID() => LeadPlayerIDs(player => player.IsAIPayer);

    public override eBattleClassType GetBattleClassType() => eBattleClassType.SingleDiamondAIBattle;

    /// <summary>Only an AI on the right opens a round with magic.</summary>
    public void RoundStart() => Lanes[0].GetGroupPlayer(GroupDef.Right).AIAtkModule?.ReleaseRoundStartMagic();

    protected override NormalLine CreateLane() => new AINormalLine(this, MapType.CenterMap);
}
