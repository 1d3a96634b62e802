namespace BattleManager;

/// <summary>A fighting lane: each side builds at its own end, and every round the buildings send out their creatures.</summary>
public partial class NormalLine : BaseLine
{
    /// <summary>Start records are seated in pairs, the left one first.</summary>
    public const int lineCapacity = 2;

    /// <summary>The ids on a lane count up from its line id times this, even on the left and odd on the right.</summary>
    public const int PlayerIDsPerLane = 10;

    public NormalLine(BaseBattle battle, MapType mapType)
        : base(battle, mapType)
    {
        LineType = LineType.NormalLine;
        int start = _mapData.mapBattleStartWidth;
        foreach (GroupDef side in Sides)
        {
            TeleportArea[side] = InitFloatArea(side, _mapData.mapTeleportWidth, start);
            BaseHomeArea[side] = InitArea(side, _mapData.mapBaseHomeWidth, start);
            HalfArea[side] = InitArea(side, _mapData.mapWidth / 2, start);
        }
        InitbuildPos();
        InitBuildPonitList();
    }

    public List<Player> LeftPlayers { get; } = [];

    public List<Player> RightPlayers { get; } = [];

    public Dictionary<int, Player> AllPlayers { get; } = [];

    public Dictionary<int, List<int>> PlayerAddedBuildings { get; } = [];

    public Dictionary<int, int> PlayerAddedHeroBuildings { get; } = [];

    public Dictionary<int, List<int>> PlayerSkillInfo { get; set; } = [];

    public override void Init(List<UserData> users)
    {
        // Read now, though first used as a unit breaks out: a sheet that cannot be read stops the set-up, where later it
        // would fail on every breakout.
        _ = TitleConfig.Instance;
        InitPlayers(users);
    }

    public virtual void InitPlayers(List<UserData> users)
    {
        for (int seat = 0; seat + lineCapacity <= users.Count; seat += lineCapacity)
        {
            int leftID = LineID * PlayerIDsPerLane + seat;
            Player left = CreatePlayer(GroupDef.Left, leftID, users[seat]);
            Player right = CreatePlayer(GroupDef.Right, leftID + 1, users[seat + 1]);
            PlayerSkillInfo[left.ID] = [];
            PlayerSkillInfo[right.ID] = [];
            AddPlayer(left, users[seat]);
            AddPlayer(right, users[seat + 1]);
            left.SyncCard();
            right.SyncCard();
        }
    }

    public virtual void AddPlayer(Player player, UserData? userData)
    {
        PlayerAddedBuildings[player.ID] = [];
        AllPlayers[player.ID] = player;
        PlayersOf(player.MyGroup).Add(player);
        player.Init(userData);
        if (userData is null || !CanInitSeasonTheme())
            return;

        player.InitThemeMagic(userData);
        player.InitThemeScience(userData);
    }

    public virtual void InitMagicActors()
    {
        foreach (Player player in RightPlayers.Concat(LeftPlayers))
            player.InitMagicActors();
    }

    /// <summary>Gives the players the buffs that they bring into the battle, in the modes that have any.</summary>
    public virtual void AddFightBuff() { }

    public virtual void SendHeroUpLevelEmoji(GroupDef group, int grade) { }

    public bool CanInitSeasonTheme() =>
        Battle.GetBattleClassType()
            is eBattleClassType.SingleBattle
                or eBattleClassType.SingleAIBattle
                or eBattleClassType.ThreeBattle
                or eBattleClassType.ThreeAIBattle
                or eBattleClassType.DiamondBattle;

    public List<Player> PlayersOf(GroupDef group) => group == GroupDef.Left ? LeftPlayers : RightPlayers;

    /// <summary>Only for the ids of this lane: ask the battle about any other.</summary>
    public virtual Player GetPlayer(int playerID) => AllPlayers[playerID];

    public override Player GetGroupPlayer(GroupDef group) => PlayersOf(group)[0];

    public override Player GetTartgetPlayer(Player player) =>
        LeftPlayers.Contains(player) ? RightPlayers[0] : LeftPlayers[0];

    public SkillBase? GetMagicSkill(GroupDef group, int skillID) =>
        GetGroupPlayer(group == GroupDef.Right ? GroupDef.Right : GroupDef.Left).GetMagicSkill(skillID);

    /// <summary>Swaps the god's buff on the creatures that are at home right now.</summary>
    public void ReplaceHomeAreaBuff(GroupDef group, int buffID)
    {
        foreach (
            Actor creature in CreaturesOf(group).Where(creature => BaseHomeArea[group].IsInArea(creature.Position))
        )
        {
            creature.Buffs?.DeleteBuffByType(eBuffType.HomeAreaBuff);
            creature.Buffs?.AddBuff(creature, null, buffID, 99, 1, -1);
        }
    }

    public void RemoveHomeAreaBuff(GroupDef group)
    {
        foreach (Actor creature in CreaturesOf(group))
            creature.Buffs?.DeleteBuffByType(eBuffType.HomeAreaBuff);
    }

    /// <summary>Makes the mode's kind of player, which is not yet seated or initialised.</summary>
    protected virtual Player CreatePlayer(GroupDef group, int playerID, UserData record) => new(group, playerID, this);

    private List<Actor> CreaturesOf(GroupDef group) =>
        GetActors(group).FindAll(actor => actor.ActorType == ActorType.Creature);
}
