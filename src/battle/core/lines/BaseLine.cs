using System.Diagnostics.CodeAnalysis;

namespace BattleManager;

/// <summary>One rectangle of the battlefield with the actors that stand on it: a lane, a god area or the king line.</summary>
public partial class BaseLine
{
    protected static readonly GroupDef[] Sides = [GroupDef.Left, GroupDef.Right];

    private readonly List<Actor> _leftActors = [];
    private readonly List<Actor> _rightActors = [];
    protected readonly Dictionary<int, Actor> _allActors = [];
    protected MapData _mapData;

    public BaseLine(BaseBattle battle, MapType mapType)
    {
        Battle = battle;
        MapType = mapType;
        InitMap();
    }

    public BaseBattle Battle { get; }

    public MapType MapType { get; }

    public int LineID => (int)MapType;

    public LineType LineType { get; protected set; }

    public Map LineMap { get; set; }

    /// <summary>The strip at each side's own end. An enemy who reaches it leaves the line.</summary>
    public Dictionary<GroupDef, RectangleArea> TeleportArea { get; set; } = [];

    /// <summary>Where each side's creatures have their god's buff.</summary>
    public Dictionary<GroupDef, RectangleArea> BaseHomeArea { get; set; } = [];

    public Dictionary<GroupDef, RectangleArea> HalfArea { get; } = [];

    [MemberNotNull(nameof(_mapData), nameof(LineMap))]
    public virtual void InitMap()
    {
        _mapData = MapsDataManager.GetMapData(MapType);
        LineMap = new Map(_mapData.mapWidth, _mapData.mapHeight, _mapData.mapStartPos, _mapData.mapGridSize);
        LineMap.Init();
    }

    public virtual void Init(List<UserData> users) { }

    public virtual void onBattleRound() { }

    /// <summary>A strip across the line, some cells wide and some cells away from a side's own end.</summary>
    public RectangleArea InitArea(GroupDef group, int width, int start) =>
        InitFloatArea(group, LineMap.GridSize * width, start);

    /// <summary>Like <see cref="InitArea"/>, with the width in battle units.</summary>
    public RectangleArea InitFloatArea(GroupDef group, float width, int start)
    {
        float offset = LineMap.GridSize * start;
        float left = group == GroupDef.Left ? LineMap.DownLeft.X + offset : LineMap.UpRight.X - width - offset;
        return new RectangleArea(left, LineMap.DownLeft.Z, width, LineMap.GridSize * LineMap.Height);
    }

    /// <summary>The live list of a side, in order of arrival. Spectres are not in it.</summary>
    public List<Actor> GetActors(GroupDef group) =>
        group switch
        {
            GroupDef.Left => _leftActors,
            GroupDef.Right => _rightActors,
            _ => [],
        };

    public virtual Actor? GetActorByID(int id) => _allActors.GetValueOrDefault(id);

    public virtual void AddActor(Actor actor)
    {
        _allActors[actor.ActorID] = actor;
        if (!IsSpectre(actor))
            GetActors(actor.MyGroup).Add(actor);
    }

    public virtual void RemoveActor(Actor actor)
    {
        _allActors.Remove(actor.ActorID);
        if (!IsSpectre(actor))
            GetActors(actor.MyGroup).Remove(actor);
    }

    public virtual bool CreatureAlive() => _allActors.Values.Any(IsLivingCreature);

    public virtual void ClearLineDeadActor()
    {
        Sweep(_leftActors);
        Sweep(_rightActors);
    }

    /// <summary>The opponent of a player on this line.</summary>
    public virtual Player? GetTartgetPlayer(Player player) => null;

    /// <summary>The first player of a side on this line.</summary>
    public virtual Player? GetGroupPlayer(GroupDef group) => null;

    /// <summary>Null except on the king line.</summary>
    public virtual Actor? GetKing(GroupDef group) => null;

    public virtual void CheckBreakOutTitle(Actor actor) { }

    public virtual void AddBreakoutGolds(Actor actor, int golds) { }

    public virtual void AddSpareBreakoutGolds(Player? player) { }

    protected static bool IsLivingCreature(Actor actor) => actor is { ActorType: ActorType.Creature, Dead: false };

    private static bool IsSpectre(Actor actor) => (int?)actor.Attri?.Get(AttriType.unitType) == (int)eUnitType.Spectre;

    private void Sweep(List<Actor> side)
    {
        for (int i = side.Count - 1; i >= 0; i--)
        {
            if (!side[i].Dead)
                continue;

            _allActors.Remove(side[i].ActorID);
            side.RemoveAt(i);
        }
    }
}
