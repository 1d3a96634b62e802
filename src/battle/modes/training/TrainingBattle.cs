namespace BattleManager;

/// <summary>A training course: the user's own deck, without magic or sciences, against a fixed list of buildings.</summary>
public sealed class TrainingBattle : ObjectiveBattle
{
    /// <summary>Without one there is no enemy army and no goal, and the battle runs out its rounds.</summary>
    public DataTrainingBattle? Course { get; private set; }

    public override void Init(List<UserData> UserList)
    {
        Course = TrainingBattleConfig.Instance.GetData(BattleID);
        base.Init(UserList);
        BattleType = BattleType.Training;
        if (Course is null)
        {
            VNLog.Error(FormattableString.Invariant($"training battle {BattleID} cant get config"));
            return;
        }

        _winCheck = new TrainingConditionCheck(this, GroupDef.Left, Course.winType, Course.winArgs);
        _loseCheck = new TrainingLostConditionCheck(this, GroupDef.Right, Course.loseType, Course.loseArgs);
    }

    public override void InitLines(List<UserData> UserList) => InitField(UserList);

    public override eBattleClassType GetBattleClassType() => eBattleClassType.Training;

    public override bool OnGiveUp(int playerID) => GiveUpAtOnce(playerID);

    public override void InitGodAreaAIEvent() { }

    public override void RoundStart() { }

    protected override NormalLine CreateLane() => new TrainingNormalLine(this);
}

/// <summary>The lane of a course, on which the computer builds only what and where the course lists.</summary>
public sealed class TrainingNormalLine(TrainingBattle battle) : EqualPayLine(battle)
{
    protected override string MissingRowMessage => "training line config error. battle id=";

    public bool CheckAIPos(int placeID) => battle.Course?.buildPos.Contains(placeID) == true;

    public bool CheckAICard(int buildID) => battle.Course?.buildID.Contains(buildID) == true;

    public override bool TrueAddBuild(Player buildPlayer, Player ownPlayer, int placeID, int buildID) =>
        (buildPlayer.MyGroup != GroupDef.Right || (CheckAIPos(placeID) && CheckAICard(buildID)))
        && base.TrueAddBuild(buildPlayer, ownPlayer, placeID, buildID);

    protected override Player CreateUser(int playerID) => new TrainingPlayer(playerID, this, battle.Course);

    protected override Player CreateComputer(int playerID) => new TrainingAIPlayer(playerID, this, battle.Course);
}
