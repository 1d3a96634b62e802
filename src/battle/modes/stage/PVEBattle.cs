namespace BattleManager;

/// <summary>A stage: its row gives the user's deck, places and magic, and a scripted enemy to beat.</summary>
public sealed class PVEBattle : ObjectiveBattle
{
    private int _battleHPRatio = 100;

    public DataPveBattleStrategyCo Stage
    {
        get => field ?? throw new InvalidOperationException("The battle has not been initialised.");
        private set;
    }

    /// <summary>
    /// The buildings that the user is given as the enemy first builds, read as the battle is set up: a sheet that
    /// cannot be read then stops the set-up, where later it would fail on every turn of the enemy's timer.
    /// </summary>
    public DataPvePlayerInitBuild? OpeningBuildings { get; private set; }

    /// <exception cref="InvalidDataException">The battle row has no stage.</exception>
    public override void Init(List<UserData> UserList)
    {
        if (PveBattleStrategyConfig.Instance.GetData(BattleID) is null)
            VNLog.Error(FormattableString.Invariant($"The battle {BattleID} has no stage."));
        Stage = PveBattleStrategyConfig.Instance.Require(BattleID);
        OpeningBuildings = PvePlayerInitBuildyConfig.Instance.GetData(BattleID);

        base.Init(UserList);
        BattleType = BattleType.PVE;
        _winCheck = new PVEConditionCheck(this, GroupDef.Left, Stage.winType, Stage.winArgs);
        _loseCheck = new PVELostConditionCheck(this, GroupDef.Right, Stage.loseType, Stage.loseArgs);
    }

    public override void InitLines(List<UserData> UserList)
    {
        SeatPlayers(UserList);
        InitGodArea(UserList);
        InitGodAreaAIEvent();

        // After the gods, whom it does not scale.
        SetBattleHpRatio(GroupDef.Right, UserList[0].hp_ratio);
        Lane.InitMagicActors();

        var user = (PvePlayer)UserPlayer;
        user.InitMagic();
        user.InitOtherMagic();
    }

    public override eBattleClassType GetBattleClassType() => eBattleClassType.PveBattle;

    public override void InitGodAreaAIEvent() => RightArea.AIDiamondUpLevelEvent += PveDiamondUpLevelEvent;

    public void PveDiamondUpLevelEvent(Player player, int grade)
    {
        if (grade == NewDiamondData.HeroGrade && player.AIAtkModule is PveAIAtkMoudle module)
            module.CanBuildHero = true;
    }

    public override void RoundStart() => AIPlayer.AIAtkModule?.ReleaseRoundMagic();

    /// <summary>Does nothing: a stage's time limit is one of its conditions.</summary>
    public void UpdateBattleEndTime() { }

    public override bool OnGiveUp(int playerID) => GiveUpAtOnce(playerID, nameGod: false);

    public override int GetBattleHpRatio(GroupDef group) => group == GroupDef.Right ? _battleHPRatio : 100;

    /// <summary>Only the enemy's units are scaled, and only by a ratio that is set.</summary>
    public override void SetBattleHpRatio(GroupDef group, int ratio)
    {
        if (group == GroupDef.Right && ratio > 0)
            _battleHPRatio = ratio;
    }

    protected override NormalLine CreateLane() => new PveNormalLine(this);
}

/// <summary>The lane of a stage, on which the user builds only where the stage allows.</summary>
public sealed class PveNormalLine(PVEBattle battle) : EqualPayLine(battle)
{
    protected override string MissingRowMessage => "pve line config error. battle id=";

    public override bool TrueAddBuild(Player buildPlayer, Player ownPlayer, int placeID, int buildID) =>
        (buildPlayer.MyGroup != GroupDef.Left || battle.Stage.selfBuildPos.Contains(placeID))
        && base.TrueAddBuild(buildPlayer, ownPlayer, placeID, buildID);

    protected override Player CreateUser(int playerID) =>
        new PvePlayer(playerID, this, battle.Stage, battle.OpeningBuildings);

    protected override Player CreateComputer(int playerID) => new PveAIPlayer(playerID, this, battle.Stage);
}
