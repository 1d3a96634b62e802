namespace BattleManager;

// Who plays where. The lists of lines are asked for in every step, so a mode keeps them rather than building them.
public partial class BaseBattle
{
    /// <summary>The sciences that act for a whole side.</summary>
    public Dictionary<GroupDef, List<eScienceFlag>> ScienceFlags { get; set; } = [];

    /// <summary>Everyone on every lane, whether human or not.</summary>
    public IEnumerable<Player> SeatedPlayers => GetAllNormalLines().SelectMany(lane => lane.AllPlayers.Values);

    public virtual IReadOnlyList<BaseLine> GetAllLines() => [];

    public virtual IReadOnlyList<BaseLine> GetPlayerLines(Player player) => GetAllLines();

    public virtual IReadOnlyList<NormalLine> GetAllNormalLines() => [];

    public virtual IReadOnlyList<GodArea> GetAllGodAreas() => [];

    /// <summary>The god area of a side behind the lane of the given map type.</summary>
    public virtual GodArea? GetGodArea(GroupDef group, MapType mapType) => null;

    public virtual BaseLine? GetLineByPos(Vector3 pos) =>
        GetAllLines().FirstOrDefault(line => line.LineMap.IsPositionInMap(pos));

    public bool CreatureAlive() => GetAllLines().Any(line => line.CreatureAlive());

    /// <summary>The players who receive events: a mode leaves its AI players out.</summary>
    public virtual List<int> GetAllPlayerID() => [];

    public virtual List<int> GetAiPlayerID() => [];

    public virtual List<int> GetMyGroupPlayerID(int playerID) =>
        GetPlayer(playerID) is { } player ? GetGroupPlayerId(player.MyGroup) : [];

    public virtual List<int> GetEnemyGroupPlayerID(int playerID) =>
        GetPlayer(playerID) is { } player ? GetGroupPlayerId(player.EnemyGroup) : [];

    public virtual List<int> GetGroupPlayerId(GroupDef group) => [];

    /// <summary>The id of a side's first player on a lane, whatever the index.</summary>
    public virtual int GetPlayerID(GroupDef group, MapType mapType, int index = 0)
    {
        MapType lane = mapType is MapType.UpMap or MapType.CenterMap ? mapType : MapType.DownMap;
        return (int)lane * NormalLine.PlayerIDsPerLane + (int)group - 1;
    }

    public virtual Player? GetPlayer(int playerID)
    {
        var lanes = GetAllNormalLines();
        for (int i = 0; i < lanes.Count; i++)
        {
            if (lanes[i].AllPlayers.TryGetValue(playerID, out var player))
                return player;
        }
        return null;
    }

    public virtual NormalLine? GetLineByPlayerID(int playerID) => GetPlayer(playerID)?.Line;

    /// <summary>How the thing that a player defends stands. A mode without gods answers for what it has instead.</summary>
    public virtual HomeState GetHomeState(Player player) =>
        player.GodArea is { } area
            ? new(area.DiamondData.Grade, area.DiamondData.IsUpgrading, area.GetGodHP())
            : default;

    /// <summary>Whether a player has risen above the grade that building (1) or upgrading (2) a hero takes.</summary>
    public virtual bool CheckHeroGrade(Player player, int grade) => true;

    /// <summary>The seconds that rising from a row of the diamond table takes.</summary>
    public virtual int GetUpgradeTime(int diamondID) => DiamondConfig.Instance.Require(diamondID).NeedTime;

    /// <summary>Raises the grade of a player who has no god area.</summary>
    public virtual void OnUpgradeDiamond(int playerID) { }

    public virtual int GetLeftDiamon(GroupDef group) => 0;

    /// <summary>The percentage of their hit points with which the units of a side start.</summary>
    public virtual int GetBattleHpRatio(GroupDef group) => 100;

    public virtual void SetBattleHpRatio(GroupDef group, int ratio) { }

    public virtual float GetBattleGodHp(GroupDef group) => 100f;

    public virtual void OnForceActor(int actorID) { }

    public virtual void OnUnforceActor(int actorID) { }

    public bool HaveScience(GroupDef group, eScienceFlag scienceFlag) =>
        ScienceFlags.TryGetValue(group, out var flags) && flags.Contains(scienceFlag);

    /// <summary>The ids of those who pass a test among the first player of each side, lane by lane and left first.</summary>
    protected List<int> LeadPlayerIDs(Func<Player, bool> test) =>
        [
            .. GetAllNormalLines()
                .SelectMany(lane => lane.LeftPlayers.Take(1).Concat(lane.RightPlayers.Take(1)))
                .Where(test)
                .Select(player => player.ID),
        ];

    /// <summary>The first player of a side on each lane. Any group but the left counts as the right.</summary>
    protected List<int> LeadPlayerIDs(GroupDef group) =>
        LeadPlayerIDs(player => (player.MyGroup == GroupDef.Left) == (group == GroupDef.Left));

    protected static void RequireRecords(List<UserData> UserList, int seats)
    {
        if (UserList.Count < seats)
            throw new ArgumentException("The battle has more seats than there are start records.", nameof(UserList));
    }
}
