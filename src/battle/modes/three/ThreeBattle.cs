/*
 * Runs a battle on three lanes, two god areas per lane and one king line. InitLines creates them
 * in that order and widens _lines after each step, so line queries during setup see only what
 * already stands. Rounds and frames are passed on to the king line as well as to the base class.
 * The battle ends through a dead king, through a comparison of the kings' health once the rounds
 * are fought out, or through a vote kept by GiveUpVote.
 */
namespace BattleManager;

/// <summary>
/// Three against three, a lane each. A fallen god opens the way to the king line, and the side whose king falls
/// loses; when the rounds run out, the side whose king is hurt worse.
/// </summary>
public class ThreeBattle : BaseBattle
{
    private readonly GiveUpVote _vote;
    private ThreeLine[] _lanes = [];
    private GodArea[] _godAreas = [];
    private BaseLine[] _lines = [];

    /// <summary>
    /// The king is looked up only when a vote passes, because KingLine throws until InitLines has
    /// created it.
    /// </summary>
    public ThreeBattle() => _vote = new GiveUpVote(this, side => EndInDefeatOf(side, KingLine.KingList[side].ActorID));

    public KingLine KingLine
    {
        get => field ?? throw new InvalidOperationException("The battle has not been initialised.");
        private set;
    }

    private Actor LeftKing => KingLine.KingList[GroupDef.Left];

    private Actor RightKing => KingLine.KingList[GroupDef.Right];

    public override void Init(List<UserData> UserList)
    {
        BattleType = BattleType.ThreeBattle;
        base.Init(UserList);
    }

    public override void InitLines(List<UserData> UserList)
    {
        RequireRecords(UserList, ThreeLine.Seats);
        // Both fields are set before anyone is seated, so a line lookup during seating already
        // finds the lanes.
        _lines = _lanes = [.. ThreeLine.Maps.Select(CreateLane)];
        ThreeLine.SeatPlayers(_lanes, (first, last) => SplitUserList(UserList, first, last), BattleData.InitialGlod);

        InitGodArea(UserList);
        foreach (ThreeLine lane in _lanes)
            lane.InitMagicActors();
        InitAI();

        // The kings come last, so nothing that runs during seating, InitGodArea or InitAI may read
        // KingLine, whose getter still throws then.
        KingLine = new KingLine(this, MapType.KingMap);
        _lines = [.. _lines, KingLine];
    }

    /// <summary>Both ends are included.</summary>
    public virtual List<UserData> SplitUserList(List<UserData> UserList, int index1, int index2) =>
        UserList[index1..(index2 + 1)];

    public void InitGodArea(List<UserData> UserList)
    {
        // Lanes run from the top, left area before right; GetAttackGodArea depends on this order
        // to find the topmost living enemy god.
        _godAreas = [.. _lanes.SelectMany(InitLineGodArea)];
        _lines = [.. _lanes, .. _godAreas];
    }

    public override eBattleClassType GetBattleClassType() => eBattleClassType.ThreeBattle;

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        KingLine.Update();
    }

    public override void onBattleRound()
    {
        foreach (ThreeLine lane in _lanes)
            lane.onBattleRound();
        // Lets each side release its guards once more, unless TimerEnd reports true.
        KingLine.onBattleRound();
        base.onBattleRound();
    }

    public override bool CheckBattleEnd() =>
        EndIfFallen(LeftKing.Dead, RightKing.Dead, LeftKing.ActorID, RightKing.ActorID);

    public override void CheckFinalRound()
    {
        // The cast drops the fraction, so kings at 57.9 and 57.2 both enter EndByScore with 57; a
        // king without attributes enters with 0.
        if (IsFoughtOut())
            EndByScore(WholePercent(LeftKing), WholePercent(RightKing), LeftKing.ActorID, RightKing.ActorID);

        static int WholePercent(Actor king) => (int)(king.Attri?.Get(AttriType.curHPRate) ?? 0f);
    }

    public override bool OnGiveUp(int playerID) => _vote.Open(playerID);

    public override bool OnAgreeGiveUp(int playerID) => _vote.Agree(playerID);

    public override bool OnRefuseGiveUp(int playerID) => _vote.Refuse(playerID);

    public override void onActorChangeGodArea(Actor actor)
    {
        KingLine.AddActor(actor);
        actor.MyBattleLine.RemoveActor(actor);
        KingLine.InitActorPos(actor);
        actor.OnActorChangeBattleLine();
    }

    public override bool CheckHeroGrade(Player player, int grade) => GetHomeState(player).Grade > grade;

    public override IReadOnlyList<BaseLine> GetAllLines() => _lines;

    /// <summary>
    /// Includes the god areas of both sides on the player's lane, but not the king line.
    /// </summary>
    public override IReadOnlyList<BaseLine> GetPlayerLines(Player player) =>
        [player.Line, .. _godAreas.Where(area => area.LineMapType == player.Line.MapType)];

    public override IReadOnlyList<NormalLine> GetAllNormalLines() => _lanes;

    public override IReadOnlyList<GodArea> GetAllGodAreas() => _godAreas;

    public override GodArea? GetGodArea(GroupDef group, MapType mapType)
    {
        foreach (GodArea area in _godAreas)
        {
            if (area.Group == group && area.LineMapType == mapType)
                return area;
        }
        return null;
    }

    public int GodAliveNum(GroupDef group) => _godAreas.Count(area => area.Group == group && !area.GodIsDead());

    /// <summary>
    /// Also true before InitGodArea has run, since an empty list has no living god.
    /// </summary>
    public bool IsGodAllDead(GroupDef group) => GodAliveNum(group) == 0;

    /// <summary>The first area, from the top, in which an enemy god of the actor still lives.</summary>
    public GodArea? GetAttackGodArea(Actor actor) =>
        Array.Find(_godAreas, area => area.Group == actor.EnemyGroup && !area.GodIsDead());

    public override List<int> GetAllPlayerID() => LeadPlayerIDs(player => !player.IsAIPayer);

    public override List<int> GetGroupPlayerId(GroupDef group) => LeadPlayerIDs(group);

    public override void GetStatData(Player player, FightStatData data)
    {
        base.GetStatData(player, data);
        ThreeLine.AddMvpStat(player, data);
    }

    public override void GetExtraState(SyncBattleState battleState, Player selfPlayer) =>
        KingLine.GetGuardState(battleState);

    protected virtual ThreeLine CreateLane(MapType mapType) => new(this, mapType);

    /// <summary>Runs when the lanes and the gods stand, before the kings do.</summary>
    protected virtual void InitAI() { }

    private GodArea[] InitLineGodArea(ThreeLine lane)
    {
        // Relies on the enum order: god maps alternate left and right, lane by lane. A lane whose
        // MapType value is 1 gets LeftGodUpMap + 2 on the left and LeftGodUpMap + 3 on the right,
        // so reordering MapType breaks this.
        MapType leftMap = MapType.LeftGodUpMap + 2 * (int)lane.MapType;
        var left = new GodArea(this, leftMap, GroupDef.Left, lane);
        var right = new GodArea(this, leftMap + 1, GroupDef.Right, lane);
        left.GodActor.FaceEachOther(right.GodActor);
        return [left, right];
    }
}
