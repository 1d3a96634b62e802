namespace BattleManager;

public delegate void BattleRoundStartEventHandler();

/// <summary>A duel in which the computer plays every seat whose start record has AI data.</summary>
public class SingleAIBattle : SingleBattle
{
    /// <summary>Raised before the wave spawns and before the round is counted.</summary>
    public event BattleRoundStartEventHandler? BattleRoundStartEvent;

    protected Player LeftPlayer => Lane.GetGroupPlayer(GroupDef.Left);

    protected Player RightPlayer => Lane.GetGroupPlayer(GroupDef.Right);

    /// <summary>
    /// The first player of a side, for the hooks that a script or the editor calls with a group: as on the lane, every
    /// group but the left one names the right side; none for a side that nobody sits on.
    /// </summary>
    protected Player? SidePlayer(GroupDef group) => Lane.PlayersOf(group).FirstOrDefault();

    public override void Init(List<UserData> UserList)
    {
        base.Init(UserList);
        BattleRoundStartEvent += RoundStart;
    }

    public override void InitLines(List<UserData> UserList)
    {
        InitField(UserList);
        UpdateAIPlayerAvgLevel();
        InitAIMagicData();
    }

    public override void onBattleRound()
    {
        BattleRoundStartEvent?.Invoke();
        base.onBattleRound();
    }

    public override List<int> GetAllPlayerID() => LeadPlayerIDs(player => !player.IsAIPayer);

    public override List<int> GetAiPlayerID() => LeadPlayerIDs(player => player.IsAIPayer);

    public override eBattleClassType GetBattleClassType() => eBattleClassType.SingleAIBattle;

    /// <summary>Only the right side is watched: an AI on the left never gets a hero.</summary>
    public override void InitGodAreaAIEvent() => RightArea.AIDiamondUpLevelEvent += AIDiamondUpLevelEvent;

    public override int GetAIMagicLevel() => FightConst.Int("RankingAIMagicCardLevel");

    /// <summary>Where a mode would give its AI an <see cref="AIEmojiSys"/>.</summary>
    public virtual void InitAIEmojiSys(NormalLine line) { }

    public virtual void RoundStart()
    {
        foreach (Player player in (Player[])[RightPlayer, LeftPlayer])
        {
            if (player.IsAIPayer)
                player.AIAtkModule?.ReleaseRoundStartMagic();
        }
    }

    protected override NormalLine CreateLane() => new AINormalLine(this, MapType.CenterMap);

    /// <summary>The set-up without matching the AI to the humans, for the modes whose sheets arm it instead.</summary>
    protected void InitField(List<UserData> UserList)
    {
        SeatPlayers(UserList);
        InitGodArea(UserList);
        InitGodAreaAIEvent();
        InitAIEmojiSys(Lane);
        StartAIEmojiGameStartTimer();
        Lane.InitMagicActors();
    }

    /// <summary>Giving up against the computer, which is allowed in any round.</summary>
    protected bool GiveUpAtOnce(int playerID, bool nameGod = true)
    {
        if (BattleEnd || GetPlayer(playerID) is not { } player)
            return false;

        IsGiveUp = true;
        EndInDefeatOf(player.MyGroup, nameGod ? GodAreas[player.MyGroup].GodID : 0);
        return true;
    }
}
