namespace BattleManager;

/// <summary>One of a team of three. Besides its gold it has a purse that pays only for buildings on teammates' lanes.</summary>
public partial class ThreePlayer(GroupDef mygroup, int id, ThreeLine line) : Player(mygroup, id, line)
{
    private readonly ThreeLine _lane = line;

    public int AssistGold { get; private set; }

    /// <summary>The round in which the player last tried to build for a teammate.</summary>
    public int AssistRound { get; set; }

    /// <summary>Whether the player may build for teammates. No rule ever takes that away.</summary>
    public bool ValidAssist { get; } = true;

    /// <summary>For whoever seats the players; no rule reads it.</summary>
    public int Order { get; set; }

    public KingLine? KingLine => _lane.KingLine;

    /// <summary>What the purse gains each round.</summary>
    public virtual int GetExtraGold() => FightConst.Int("ExtraRoundGold");

    public virtual int GetMaxGold() => FightConst.Int("ExtraMaxGold");

    public override void AddExtraGold() => ChangeAssistGold(GetExtraGold(), eGoldChange.Salary);

    public override void ChangeAssistGold(int gold, eGoldChange reason)
    {
        if (gold == 0)
            return;

        AssistGold += Math.Min(GetMaxGold() - AssistGold, gold);
        Battle.SyncSystem.AssistGoldChangeEvent(this, AssistGold, reason);
        if (reason == eGoldChange.BuildBuilding)
            UseBuildTalentCount++;
    }

    public override bool CheckBuildGold(int buildID, bool is_assist, bool is_upgrade)
    {
        int cost = GetBuildConsume(buildID);
        return (is_assist ? AssistGold : MyGold) >= (is_upgrade ? GetUpgradePrice(cost) : cost);
    }

    public override bool OnUseMagic(int magicID, Vector3 pos)
    {
        if (!base.OnUseMagic(magicID, pos))
            return false;

        bool isAimed =
            (eSpecialSkillID)magicID
            is not (eSpecialSkillID.Charge or eSpecialSkillID.StationTroops or eSpecialSkillID.Bomb);
        if (
            isAimed
            && Battle.GetLineByPos(pos) is { } struck
            && (struck is GodArea area ? area.LineMapType : struck.MapType) != Line.MapType
        )
            UseMagicTalentCount++;
        return true;
    }

    public override void GetExtraState(SyncBattleState battleState)
    {
        BattleSyncSystem states = Battle.SyncSystem;
        battleState.fight_event.Add(states.AssistSoilderState(ID, TransRound));
        if (TransRound == Battle.CurrentRound && Line.BuildList[MyGroup].TryGetValue(TransPlace, out var building))
            battleState.fight_event.Add(states.AssistingSoilder(ID, TransPlace, building.AssistPlayer));
        battleState.fight_event.Add(states.AssistTalentState(ID, AssistGold));
    }

    /// <summary>Null for an id that names nobody, or an enemy.</summary>
    public ThreePlayer? Teammate(int playerID) =>
        Battle.GetPlayer(playerID) is ThreePlayer player && player.MyGroup == MyGroup ? player : null;
}
