namespace BattleManager;

/// <summary>One seat of a battle, and everything that is the participant's rather than the lane's.</summary>
public partial class Player
{
    /// <summary>Longer than any battle, in seconds.</summary>
    private const float ServiceActorLifeTime = 3000f;

    protected Actor? _homebaseActor;

    public Player(GroupDef mygroup, int ID, NormalLine line)
    {
        this.ID = ID;
        Line = line;
        MyGroup = mygroup;
        EnemyGroup = Utils.GetEnemyGroup(mygroup);
        PlayerStatist = new PlayerStatistics(this);
        NegativeCheck = new NegativeCheck(this);
    }

    public int ID { get; set; }

    public NormalLine Line { get; }

    public BaseBattle Battle => Line.Battle;

    public GroupDef MyGroup { get; }

    public GroupDef EnemyGroup { get; set; }

    /// <summary>The first player at the other end of the lane.</summary>
    public Player Opponent => Line.GetGroupPlayer(EnemyGroup);

    /// <summary>The area that the player defends; none in the modes without gods.</summary>
    public GodArea? GodArea => Battle.GetGodArea(MyGroup, Line.MapType);

    /// <summary>The row of the diamond table at which the player's god starts.</summary>
    public int DiamondID { get; set; } = 1;

    public int GodLevel { get; set; } = 1;

    public bool IsAIPayer { get; set; }

    public int AIPower { get; set; }

    /// <summary>The real time of the latest attempt to give up.</summary>
    public double StartGiveUpStamp { get; set; }

    /// <summary>Carries the magic that has been bought, as skills.</summary>
    public Actor? MagicActor { get; set; }

    /// <summary>Carries the skills that sciences grant.</summary>
    public Actor? ScienceActor { get; protected set; }

    public Actor? FightBuffActor { get; protected set; }

    public List<int> AllFightBuffList { get; } = [];

    /// <summary>Without a record, the player owns nothing.</summary>
    public virtual void Init(UserData? userData)
    {
        HasBuildHero = false;
        if (userData is null)
            return;

        InitBuilding(userData.building_list);
        InitMagicData(userData.magic_list);
        InitGodData(userData.king_data);
        InitScienceData(userData.science_list);
        InitExtras(userData);
    }

    /// <summary>What the record brings beyond the deck, magic, god and sciences, which are set up by now.</summary>
    protected virtual void InitExtras(UserData userData)
    {
        InitFightBuffData(userData.fight_buff);
        InitMagicEffectData(userData.magic_effect_list);
        InitHeroTalentData(userData.hero_talent_list);
        InitBeBannedHero(userData);
    }

    public virtual void InitGodData(king_message? king) => GodLevel = king?.level ?? GodLevel;

    public virtual void InitFightBuffData(List<int> fightBuffs) => AllFightBuffList.AddRange(fightBuffs);

    public virtual void InitMagicActors()
    {
        MagicActor = CreateServiceActor(CommonDef.PlayerMagicActorID);
        _homebaseActor = CreateServiceActor(CommonDef.HomeBaseActorID);
        ScienceActor = CreateServiceActor(CommonDef.PlayerMagicActorID2);
        FightBuffActor = AddFightBuffActor();
    }

    public virtual Actor? AddFightBuffActor() => null;

    /// <summary>The health of what the player defends, in whole percent.</summary>
    public int GetGodHP() => (int)Battle.GetHomeState(this).HpPercent;

    public void onUpgradeDiamond()
    {
        if (GodArea is { } area)
            area.UpgradeDiamond(this);
        else
            Battle.OnUpgradeDiamond(ID);
    }

    public void ShowTip(ResouceLackType reason) => Battle.SyncSystem.ShowLackTipsEvent(ID, reason);

    /// <summary>Tells the player why not, and gives false for the failed check to return.</summary>
    public bool Refuse(ResouceLackType reason)
    {
        ShowTip(reason);
        return false;
    }

    /// <summary>Makes a hidden actor in the player's corner of the lane that lasts the whole battle.</summary>
    protected Actor CreateServiceActor(int dataID)
    {
        Vector3 corner = MyGroup == GroupDef.Left ? Line.LineMap.DownLeft : Line.LineMap.UpRight;
        Actor actor = Line.CreateMagicActor(corner, this, dataID);
        actor.Attri?.Set(AttriType.unitLiveTime, ServiceActorLifeTime);
        return actor;
    }
}
