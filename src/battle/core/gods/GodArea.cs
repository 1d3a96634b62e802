/*
 * Builds and reports the ground at one side's end of a lane: the god, its grade data, the teleport
 * strip and the towers. The constructor finds the side's player through the lane, makes the god at
 * that player's level and then links the actor and NewDiamondData to each other. God and towers
 * take the same path: NewActor makes them, Station gives them their side and adds them to the
 * line, and only then are they announced. A rise in grade runs from NewDiamondData back into this
 * area and yields another actor, so read GodActor afresh instead of keeping a reference.
 */
using System.Diagnostics.CodeAnalysis;

namespace BattleManager;

/// <summary>The ground behind one end of a lane, where a side's god meets the creatures that broke out.</summary>
public partial class GodArea : BaseLine
{
    private const int _towerBuildingID = 600002;
    private const int TeleportWidth = 3;

    private readonly Dictionary<MapType, Actor> _towerActors = [];
    private readonly NormalLine _lane;

    public GodArea(BaseBattle battle, MapType mapType, GroupDef group, NormalLine line)
        : base(battle, mapType)
    {
        // Defender reads the lane, so this must come before GetDiamondID and GetGodLevel. An
        // override of GetDiamondID runs here before its own constructor body.
        _lane = line;
        Group = group;
        LineType = LineType.GodArea;

        int diamondID = GetDiamondID(battle);
        int level = GetGodLevel(battle);
        InitGod(diamondID, level, announce: true);
        // Needs the finished god, so InitGod comes first. Creating the data also sets the home
        // area buff on the lane in front.
        DiamondData = new NewDiamondData(battle, diamondID, level, LineMapType, group, line, GodActor);
        TeleportArea[group] = InitArea(group, TeleportWidth, start: 0);
        GodActor.SetDiamondData(DiamondData);
    }

    public GroupDef Group { get; }

    /// <summary>The map type of the lane in front of the area.</summary>
    public MapType LineMapType => _lane.MapType;

    public NewDiamondData DiamondData { get; }

    /// <summary>A new actor after every rise in grade.</summary>
    public GodActor GodActor { get; private set; }

    public int GodID => GodActor.ActorID;

    private Player Defender => _lane.GetGroupPlayer(Group);

    public virtual int GetDiamondID(BaseBattle battle) => Defender.DiamondID;

    public int GetGodLevel(BaseBattle battle) => Defender.GodLevel;

    public bool GodIsDead() => GodActor.Dead;

    /// <summary>In percent of the maximum.</summary>
    public float GetGodHP() => GodActor.Attri?.Get(AttriType.curHPRate) ?? 0f;

    /// <summary>
    /// Null until InitOneTower has run for that lane.
    /// </summary>
    public Actor? GetTowerActor(MapType mapType) => _towerActors.GetValueOrDefault(mapType);

    /// <summary>Only attackers count: a god's own summons do not keep the battle going.</summary>
    public override bool CreatureAlive() =>
        _allActors.Values.Any(actor => IsLivingCreature(actor) && actor.MyGroup != Group);

    /// <summary>
    /// One column in from the side's own edge: with 20 columns, column 1 on the left and 18 on the
    /// right. Arriving creatures enter at the opposite column.
    /// </summary>
    public virtual Vector3 GetGodPos() => OnCentreRow(Group == GroupDef.Left ? 1 : LineMap.Width - 2);

    [MemberNotNull(nameof(GodActor))]
    public void InitGod(int diamondID, int level, bool announce)
    {
        int buildingID = DiamondConfig.Instance.Require(diamondID).BuildingId;
        GodActor = (GodActor)NewActor(ActorType.GodOfWar, SnapToCell(GetGodPos()), buildingID, level, Group);
        Station(GodActor, Group);
        if (announce)
            Battle.SyncSystem.GodInitEvent(
                GodID,
                Group,
                LineMapType,
                level,
                diamondID,
                GodActor.GetHpRatio(Group),
                GodActor.GetAtkRatio(Group)
            );
    }

    /// <summary>Puts an arriving creature at the end that faces the lane, or as near to it as there is room.</summary>
    public virtual void InitActorPos(Actor actor) =>
        Receive(actor, OnCentreRow(Group == GroupDef.Left ? LineMap.Width - 2 : 1));

    public virtual void InitTowers()
    {
        // Takes the level of the side's first player, or 1 if that id finds no player. The side's
        // id list must not be empty.
        int level = Battle.GetPlayer(Battle.GetGroupPlayerId(Group)[0])?.GodLevel ?? 1;
        // Multiplying before the integer division matters: with 20 columns the left tower gets 2 *
        // 20 / 3 - 1 = 12 and the right one 20 / 3 - 1 = 5.
        int thirds = Group == GroupDef.Left ? 2 : 1;
        InitOneTower(level, MapType.CenterMap, OnCentreRow(thirds * LineMap.Width / 3 - 1));
    }

    public void InitOneTower(int level, MapType lineMapType, Vector3 position)
    {
        // MaxCount only fills the group argument; Station sets the real side before the tower
        // joins the line.
        var tower = (TowerActor)NewActor(
            ActorType.Tower,
            SnapToCell(position),
            _towerBuildingID,
            level,
            GroupDef.MaxCount
        );
        tower.LineMapType = lineMapType;
        // A second tower for the same lane type takes over this entry, while the earlier one stays
        // among the line's actors.
        _towerActors[lineMapType] = tower;
        Station(tower, Group);
        Battle.SyncSystem.CreateTowerEvent(tower, tower.Position, lineMapType);
    }

    public void GetDiamondState(SyncBattleState battleState) =>
        battleState.diamond_state.Add(
            new DiamondState
            {
                actor_id = GodID,
                diamond_id = DiamondData.DiamondID,
                level = DiamondData.Level,
                group = (int)Group,
                map_type = (int)LineMapType,
                upgrade_frame = DiamondData.UpgradeFrame,
                maxhp_ratio = GodActor.GetHpRatio(Group),
                atk_ratio = GodActor.GetAtkRatio(Group),
                cur_hp = GodActor.GetCurHp(Group),
                max_hp = GodActor.GetMaxHp(),
            }
        );

    private Vector3 OnCentreRow(int column) => LineMap.GetGridPosition(column, LineMap.Height / 2);
}
