/*
 * Seats a lane's players by role and carries out what teammates do for each other. A building's
 * AssistPlayer holds its assignment: negative for none, a player id for a teammate, or
 * KingLinePlayerFlag plus a slot for the king's guard. ThreePlayer.Assign sets it, CreateCreature
 * consumes it at the next production, and CancelAssignment gives up a promised guard slot. Assist
 * builds are checked on the builder's lane and then carried out on the target's lane, with the
 * builder passed along.
 */
namespace BattleManager;

/// <summary>One of three lanes. Its players have roles, build for each other and lend each other their soldiers.</summary>
public class ThreeLine(BaseBattle battle, MapType mapType) : NormalLine(battle, mapType)
{
    /// <summary>The seats of all three lanes.</summary>
    public const int Seats = 3 * lineCapacity;

    /// <summary>
    /// Matched against player_type in the start record; any value but these two makes a
    /// MagicPlayer.
    /// </summary>
    protected const int GoldRole = 1;
    protected const int CreatureRole = 2;

    /// <summary>
    /// The order matters: ThreeBattle creates its lanes from it, and SeatPlayers hands out records
    /// by lane index.
    /// </summary>
    internal static readonly MapType[] Maps = [MapType.UpMap, MapType.CenterMap, MapType.DownMap];

    /// <summary>Null in the three-lane battle for diamonds.</summary>
    public KingLine? KingLine => (Battle as ThreeBattle)?.KingLine;

    public ThreePlayer CreatePlayserByType(int playerType, GroupDef group, int playerID) =>
        playerType switch
        {
            GoldRole => new GoldPlayer(group, playerID, this),
            CreatureRole => new CreaturePlayer(group, playerID, this),
            _ => new MagicPlayer(group, playerID, this),
        };

    /// <summary>An assignment holds for one production, which goes to the king's guard or to a teammate's lane.</summary>
    public override Actor? CreateCreature(BuildActor buildActor)
    {
        int target = buildActor.AssistPlayer;
        if (target < 0)
            return base.CreateCreature(buildActor);

        // Cleared before either branch, so the production after this one stays at home unless it
        // is assigned again.
        buildActor.AssistPlayer = -1;
        if (target > CommonDef.KingLinePlayerFlag)
        {
            // With a target of KingLinePlayerFlag + 3, slot 3's GuardInfo takes over the
            // building's data and no actor appears, hence the null; KingLine.GuardAttack fields
            // the unit later. If the slot is no longer taken, nothing is refreshed and the
            // production is still used up.
            KingLine?.GetGuardInfo(buildActor.MyGroup, target - CommonDef.KingLinePlayerFlag)?.Refresh(buildActor);
            return null;
        }

        var (owner, payer) = PlayersOf(buildActor);
        // The creature starts in the target's lane but still belongs to the building's owner; an
        // id without a line falls back to this lane.
        NormalLine lane = Battle.GetLineByPlayerID(target) ?? this;
        return lane.CreateActor(
            ActorType.Creature,
            lane.TeleportArea[owner.MyGroup].GetCenter(),
            owner,
            buildActor.DataID,
            payer.ID
        );
    }

    /// <summary>Promises the next creature of one of a player's buildings to a teammate.</summary>
    public void onPlayerAssistSoiler(ThreePlayer player, int placeID, int playerID)
    {
        if (
            !BuildList[player.MyGroup].TryGetValue(placeID, out var building)
            || player.Teammate(playerID) is not { } ally
        )
            return;

        player.Assign(building, placeID, ally.ID);
        // Credited when the promise is made, not when the creature appears.
        PlayerStatistics.DoStatisticsAssistSoldier(ally, player.ID);
        PlayerStatistics.AddEnemyBeAssistGold(ally, building.DataID);
        ally.PlayerStatist.AddBeAssistGold(building.DataID);
    }

    public override void onPlayerAssitBuild(int playerID, int targetID, int buildID, int placeID)
    {
        if (Assisted(playerID, targetID) is not { } owner)
            return;
        // Stamped before the build is attempted, so the attempt counts whatever TrueAddBuild makes
        // of it; upgrades and sales leave the stamp alone.
        Member(playerID).AssistRound = Battle.CurrentRound;
        owner.Line.TrueAddBuild(Member(playerID), owner, placeID, buildID);
    }

    public override void onPlayerUpgradeAssitBuild(int playerID, int targetID, int buildID, int placeID) =>
        Assisted(playerID, targetID)?.Line.TrueUpgradeBuild(Member(playerID), buildID, placeID);

    public override void onPlayerSellAssitBuild(int playerID, int targetID, int placeID) =>
        Assisted(playerID, targetID)?.Line.TrueSellBuild(Member(playerID), placeID);

    public override void SyncAddBuild(BuildActor buildActor, int placeID, int buildID)
    {
        // Payer and owner differ when someone else paid for the building; the assist event then
        // goes out in place of the base one, because it names both. Upgrades and sales split the
        // same way.
        var (owner, payer) = PlayersOf(buildActor);
        if (payer == owner)
            base.SyncAddBuild(buildActor, placeID, buildID);
        else
            Battle.SyncSystem.AssitBuildingEvent(placeID, buildID, payer.ID, owner.ID);
    }

    public override void SyncUpgradeBuild(BuildActor buildActor, int placeID, int buildID)
    {
        var (owner, payer) = PlayersOf(buildActor);
        if (payer == owner)
            base.SyncUpgradeBuild(buildActor, placeID, buildID);
        else
            Battle.SyncSystem.UpgradeAssitBuildingEvent(placeID, buildID, payer.ID, owner.ID);
    }

    public override void SyncSellBuild(BuildActor buildActor, int placeID)
    {
        var (owner, payer) = PlayersOf(buildActor);
        if (payer == owner)
            base.SyncSellBuild(buildActor, placeID);
        else
            Battle.SyncSystem.SellAssitBuildingEvent(placeID, payer.ID, owner.ID);
    }

    /// <summary>Gives each lane, from the top, its pair of records, and then everyone the starting gold.</summary>
    /// <param name="records">Gives the records from a first to a last index.</param>
    internal static void SeatPlayers(ThreeLine[] lanes, Func<int, int, List<UserData>> records, int gold)
    {
        // The last index is included, so lane 0 takes records 0 and 1, and lane 1 starts at
        // lineCapacity.
        foreach (var (index, lane) in lanes.Index())
            lane.Init(records(index * lineCapacity, index * lineCapacity + 1));
        foreach (ThreeLine lane in lanes)
            lane.addPlayerResource(gold);
    }

    /// <summary>Adds the figures by which a server picks a team's most valuable player.</summary>
    internal static void AddMvpStat(Player player, FightStatData data)
    {
        // Must come before the figures are read, so that whatever it adds to them is in the
        // result.
        player.Line.AddSpareBreakoutGolds(player);
        PlayerStatistics figures = player.PlayerStatist;
        data.mvp_stat = new()
        {
            break_gold = figures.BreakGold,
            be_breaked_gold = figures.BeBreakedGold,
            assist_break_gold = figures.GetBeAssistBreakoutGold(),
            be_assist_gold = figures.BeAssistGold,
            be_assisted_build_gold = figures.BeAssistedBuildGold,
            be_assisted_magic_gold = figures.BeAssistedMagicGold,
            enemy_be_assisted_gold = figures.EnemyBeAssistGold,
            enemy_be_assisted_build_gold = figures.EnemyBeAssistedBuildGold,
            enemy_be_assisted_magic_gold = figures.EnemyBeAssistedMagicGold,
        };
    }

    protected override Player CreatePlayer(GroupDef group, int playerID, UserData record) =>
        CreatePlayserByType(record.player_type, group, playerID);

    protected override void CancelAssignment(BuildActor building)
    {
        // A guard promise also occupies a slot in KingLine, so a target of KingLinePlayerFlag + 2
        // frees slot 2. A promise to a teammate is held only in AssistPlayer and needs nothing
        // here.
        if (building.AssistPlayer > CommonDef.KingLinePlayerFlag)
            KingLine?.RemoveGuard(building.MyGroup, building.AssistPlayer - CommonDef.KingLinePlayerFlag);
    }

    private ThreePlayer Member(int playerID) => (ThreePlayer)GetPlayer(playerID);

    /// <summary>The target of an assist build; null when the builder may not build for it.</summary>
    private ThreePlayer? Assisted(int playerID, int targetID) =>
        Member(playerID) is { ValidAssist: true } builder ? builder.Teammate(targetID) : null;
}
