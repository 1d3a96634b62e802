namespace BattleManager;

/// <summary>
/// Lanes with a diamond instead of a god behind each end. A creature that breaks out leaves the field and flies at
/// the enemy's diamond. The side that has no diamond left loses.
/// </summary>
public abstract class DiamondBattle : BaseBattle
{
    private readonly List<DiamondData> _diamondData = [];

    protected NormalLine[] Lanes { get; set; } = [];

    public override void Init(List<UserData> UserList)
    {
        BattleType = BattleType.DiamondBattle;
        base.Init(UserList);
        // Read now, though first used as a diamond is hit: a sheet that cannot be read stops the set-up, where later it
        // would fail on every hit.
        _ = DiamondDamageConfig.Instance;
        InitDiamondData();
    }

    /// <summary>The row of the diamond table at which a diamond starts.</summary>
    public virtual int GetDiamondID(MapType mapType, GroupDef group) => 1;

    public int GetDiamondLevel(MapType mapType, GroupDef group) =>
        GetPlayer(GetPlayerID(group, mapType))?.GodLevel ?? 1;

    public DiamondData GetDiamondData(GroupDef group, MapType mapType) =>
        DiamondsOf(group).First(diamond => diamond.MapType == mapType);

    /// <summary>The enemy's diamond of that lane while it stands; then its first from the top that does, or its last.</summary>
    public DiamondData GetHitDiamondData(Actor actor, MapType mapType) =>
        GetDiamondData(actor.EnemyGroup, mapType) is { IsDestroyed: false } own
            ? own
            : DiamondsOf(actor.EnemyGroup).FirstOrDefault(diamond => !diamond.IsDestroyed)
                ?? DiamondsOf(actor.EnemyGroup).Last();

    public int DiamondAlived(GroupDef group)
    {
        int standing = 0;
        foreach (DiamondData diamond in _diamondData)
            standing += diamond.Group == group && !diamond.IsDestroyed ? 1 : 0;
        return standing;
    }

    public override void onBattleRound()
    {
        foreach (NormalLine lane in Lanes)
            lane.onBattleRound();
        base.onBattleRound();
    }

    public override bool CheckBattleEnd() =>
        EndIfFallen(DiamondAlived(GroupDef.Left) == 0, DiamondAlived(GroupDef.Right) == 0);

    public override void CheckFinalRound()
    {
        if (IsFoughtOut())
            EndInDraw();
    }

    public override void onAfterActorBreakout(Actor actor)
    {
        MapType mapType = actor.MyBattleLine.MapType;
        actor.MyBattleLine.RemoveActor(actor);
        RemoveActorFromUpdateList(actor);
        actor.Movement?.Deposed();
        actor.Dead = true;

        float flightTime = FightConst.Float("BreakBallDuration") / CommonDef.FramesPerSecond;
        TimerSystem.AddTimer(flightTime, 1, () => onHitDiamond(actor, FrameCount, mapType));
    }

    public void onHitDiamond(Actor actor, int frameCount, MapType mapType) =>
        GetHitDiamondData(actor, mapType).onHitDiamond(actor, frameCount);

    public override void OnUpgradeDiamond(int playerID) => TrueUpgradeDiamond(playerID);

    public bool TrueUpgradeDiamond(int playerID) =>
        GetPlayer(playerID) is { } player && DiamondOf(player).StartUpgrade(player);

    public override HomeState GetHomeState(Player player)
    {
        DiamondData diamond = DiamondOf(player);
        return new HomeState(diamond.Grade, diamond.IsUpgrading, 100f * diamond.HP / diamond.MaxHP);
    }

    public override bool CheckHeroGrade(Player player, int grade) => DiamondOf(player).Grade > grade;

    public override IReadOnlyList<BaseLine> GetAllLines() => Lanes;

    public override IReadOnlyList<NormalLine> GetAllNormalLines() => Lanes;

    public override List<int> GetAllPlayerID() => LeadPlayerIDs(player => !player.IsAIPayer);

    public override List<int> GetGroupPlayerId(GroupDef group) => LeadPlayerIDs(group);

    public override void GetBattleState(SyncBattleState battleState, Player selfPlayer, int isWatcher)
    {
        base.GetBattleState(battleState, selfPlayer, isWatcher);
        battleState.diamond_state.AddRange(_diamondData.Select(GetDiamondState));
    }

    private void InitDiamondData()
    {
        foreach (NormalLine lane in Lanes)
        foreach (GroupDef side in (GroupDef[])[GroupDef.Left, GroupDef.Right])
            _diamondData.Add(new DiamondData(this, GetDiamondLevel(lane.MapType, side), side, lane));
    }

    private IEnumerable<DiamondData> DiamondsOf(GroupDef group) =>
        _diamondData.Where(diamond => diamond.Group == group);

    private DiamondData DiamondOf(Player player) => GetDiamondData(player.MyGroup, player.Line.MapType);

    private static DiamondState GetDiamondState(DiamondData diamond) =>
        new()
        {
            diamond_id = diamond.DiamondID,
            level = diamond.Level,
            group = (int)diamond.Group,
            map_type = (int)diamond.MapType,
            upgrade_frame = diamond.UpgradeFrame,
            maxhp_ratio = 100,
            atk_ratio = 100,
            cur_hp = diamond.HP,
            max_hp = diamond.MaxHP,
        };
}
