/*
 * Sets up and judges a battle on a single lane. InitLines seats the players, builds the two god
 * areas around the lane and then adds the magic actors; each round runs the lane before the base.
 * Subclasses swap in their own lane, god areas and seat count through the virtual members.
 */
namespace BattleManager;

/// <summary>
/// The centre lane with a god behind each end. The side whose god falls loses; when the rounds run out, the side
/// whose god is hurt worse.
/// </summary>
public abstract class OneLaneBattle : BaseBattle
{
    private NormalLine[] _lanes = [];
    private GodArea[] _areaList = [];
    private BaseLine[] _lines = [];

    public NormalLine Lane
    {
        get => _lanes[0];
        // Makes both lists share one array until InitGodArea gives _lines its own. Reading Lane
        // before this has run throws, as the array is still empty.
        protected set => _lines = _lanes = [value];
    }

    public Dictionary<GroupDef, GodArea> GodAreas { get; } = [];

    protected GodArea LeftArea => _areaList[0];

    protected GodArea RightArea => _areaList[1];

    protected virtual int PlayersPerSide => 1;

    public override void InitLines(List<UserData> UserList)
    {
        SeatPlayers(UserList);
        InitGodArea(UserList);
        Lane.InitMagicActors();
    }

    public virtual void InitGodArea(List<UserData> UserList)
    {
        _areaList =
        [
            CreateGodArea(MapType.LeftGodCenterMap, GroupDef.Left),
            CreateGodArea(MapType.RightGodCenterMap, GroupDef.Right),
        ];
        // The areas join the lane here, so GetAllLines returns the lane alone until this point,
        // while GetAllNormalLines never includes them.
        _lines = [Lane, LeftArea, RightArea];
        GodAreas[GroupDef.Left] = LeftArea;
        GodAreas[GroupDef.Right] = RightArea;
        TurnGodsToEachOther();
    }

    public override void onBattleRound()
    {
        // The lane spawns and pays before the base counts the round.
        Lane.onBattleRound();
        base.onBattleRound();
    }

    public override bool CheckBattleEnd() =>
        EndIfFallen(LeftArea.GodIsDead(), RightArea.GodIsDead(), LeftArea.GodID, RightArea.GodID);

    /// <summary>The last wave is fought out first. Only whole percents of the gods' health count.</summary>
    public override void CheckFinalRound()
    {
        // The casts drop fractions: gods at 50.9 and 50.2 both score 50.
        if (IsFoughtOut())
            EndByScore((int)LeftArea.GetGodHP(), (int)RightArea.GetGodHP(), LeftArea.GodID, RightArea.GodID);
    }

    /// <summary>
    /// Strictly above: a home at grade 3 passes for 2 but not for 3.
    /// </summary>
    public override bool CheckHeroGrade(Player player, int grade) => GetHomeState(player).Grade > grade;

    public override IReadOnlyList<BaseLine> GetAllLines() => _lines;

    public override IReadOnlyList<NormalLine> GetAllNormalLines() => _lanes;

    public override IReadOnlyList<GodArea> GetAllGodAreas() => _areaList;

    /// <summary>
    /// The map type is ignored, since each side has one area; null before InitGodArea.
    /// </summary>
    public override GodArea? GetGodArea(GroupDef group, MapType mapType) => GodAreas.GetValueOrDefault(group);

    public override List<int> GetAllPlayerID() =>
        [.. Lane.AllPlayers.Keys.Take(PlayersPerSide * NormalLine.lineCapacity)];

    public override List<int> GetGroupPlayerId(GroupDef group) =>
        [.. Lane.PlayersOf(group).Take(PlayersPerSide).Select(player => player.ID)];

    protected virtual NormalLine CreateLane() => new(this, MapType.CenterMap);

    protected virtual GodArea CreateGodArea(MapType mapType, GroupDef group) => new(this, mapType, group, Lane);

    /// <summary>Makes the lane and its players, and hands out the starting gold.</summary>
    protected void SeatPlayers(List<UserData> UserList)
    {
        RequireRecords(UserList, PlayersPerSide * NormalLine.lineCapacity);
        // The lane must exist before the god areas, whose constructor takes it, and its players
        // before the gold is shared out.
        Lane = CreateLane();
        Lane.Init(UserList);
        Lane.addPlayerResource(BattleData.InitialGlod);
    }

    protected virtual void TurnGodsToEachOther() => LeftArea.GodActor.FaceEachOther(RightArea.GodActor);
}
