namespace BattleManager;

/// <summary>
/// The centre lane with a god behind each end. The side whose god falls loses; when the rounds run out, the side
/// whose god is hurt worse.
/// </summary>
public abstract class OneLaneBattle : BaseBattle
{
    private NormalLine[] _lanes = [];
    private GodArea[] _godAreas = [];
    private BaseLine[] _lines = [];

    public NormalLine Lane
    {
        get => _lanes[0];
        protected set => _lines = _lanes = [value];
    }

    public Dictionary<GroupDef, GodArea> GodAreas { get; } = [];

    protected GodArea LeftArea => _godAreas[0];

    protected GodArea RightArea => _godAreas[1];

    protected virtual int PlayersPerSide => 1;

    public override void InitLines(List<UserData> UserList)
    {
        if (UserList.Count < PlayersPerSide * NormalLine.lineCapacity)
            throw new ArgumentException("The battle has more seats than there are start records.", nameof(UserList));

        Lane = CreateLane();
        Lane.Init(UserList);
        Lane.addPlayerResource(BattleData.InitialGlod);
        InitGodArea(UserList);
        Lane.InitMagicActors();
    }

    public virtual void InitGodArea(List<UserData> UserList)
    {
        _godAreas =
        [
            CreateGodArea(MapType.LeftGodCenterMap, GroupDef.Left),
            CreateGodArea(MapType.RightGodCenterMap, GroupDef.Right),
        ];
        _lines = [Lane, LeftArea, RightArea];
        GodAreas[GroupDef.Left] = LeftArea;
        GodAreas[GroupDef.Right] = RightArea;
        LeftArea.GodActor.Transform.LookAt(RightArea.GodActor.Transform);
        RightArea.GodActor.Transform.LookAt(LeftArea.GodActor.Transform);
    }

    public override void onBattleRound()
    {
        Lane.onBattleRound();
        base.onBattleRound();
    }

    public override bool CheckBattleEnd()
    {
        bool leftFell = LeftArea.GodIsDead();
        bool rightFell = RightArea.GodIsDead();
        if (leftFell || rightFell)
            Decide(leftFell ? 0 : 1, rightFell ? 0 : 1);
        return BattleEnd;
    }

    /// <summary>The last wave is fought out first. Only whole percents of the gods' health count.</summary>
    public override void CheckFinalRound()
    {
        if (!BattleEnd && CurrentRound > _totalBattleRound && !CreatureAlive())
            Decide((int)LeftArea.GetGodHP(), (int)RightArea.GetGodHP());
    }

    public override bool CheckHeroGrade(Player player, int grade) => GetHomeState(player).Grade > grade;

    public override IReadOnlyList<BaseLine> GetAllLines() => _lines;

    public override IReadOnlyList<NormalLine> GetAllNormalLines() => _lanes;

    public override IReadOnlyList<GodArea> GetAllGodAreas() => _godAreas;

    public override GodArea? GetGodArea(GroupDef group, MapType mapType) => GodAreas.GetValueOrDefault(group);

    public override List<int> GetAllPlayerID() =>
        [.. Lane.AllPlayers.Keys.Take(PlayersPerSide * NormalLine.lineCapacity)];

    public override List<int> GetGroupPlayerId(GroupDef group) =>
        [.. Lane.PlayersOf(group).Take(PlayersPerSide).Select(player => player.ID)];

    public override List<int> GetMyGroupPlayerID(int playerID) =>
        GetPlayer(playerID) is { } player ? GetGroupPlayerId(player.MyGroup) : [];

    public override List<int> GetEnemyGroupPlayerID(int playerID) =>
        GetPlayer(playerID) is { } player ? GetGroupPlayerId(player.EnemyGroup) : [];

    protected virtual NormalLine CreateLane() => new(this, MapType.CenterMap);

    protected virtual GodArea CreateGodArea(MapType mapType, GroupDef group) => new(this, mapType, group, Lane);

    private void Decide(int leftScore, int rightScore)
    {
        if (leftScore == rightScore)
        {
            EndInDraw();
            return;
        }
        GodArea loser = leftScore < rightScore ? LeftArea : RightArea;
        EndInDefeatOf(loser.Group, loser.GodID);
    }
}
