using System.Globalization;

namespace BattleManager;

// The kings' guards, who wait unseen until the fighting reaches them and then take the field all at once.
public sealed partial class KingLine
{
    /// <summary>The guard points of slots 1 to 6, in cells towards the enemy and across the line.</summary>
    private static readonly (int Ahead, int Across)[] GuardLayout = [(2, 6), (2, 2), (0, 6), (0, 2), (0, 8), (0, 0)];

    private readonly Dictionary<int, Vector3> _leftPoints = [];
    private readonly Dictionary<int, Vector3> _rightPoints = [];

    /// <summary>
    /// The guards of each side by slot. A guard stationed after a sale takes the place of the most recently freed one
    /// in the order, which is the order of a release and of the snapshot.
    /// </summary>
    private readonly Dictionary<GroupDef, Dictionary<int, GuardInfo>> _guardList = new()
    {
        [GroupDef.Left] = [],
        [GroupDef.Right] = [],
    };

    /// <summary>The sides that have released their guards in this round.</summary>
    private readonly HashSet<GroupDef> _attackFlag = [];

    /// <summary>A copy of the line's actors, since a release adds to them.</summary>
    private readonly List<Actor> _watched = [];

    public override void onBattleRound()
    {
        if (!Battle.TimerEnd())
            _attackFlag.Clear();
    }

    /// <summary>Guards follow a creature of their own that marches out, and meet an enemy that comes near.</summary>
    public void Update()
    {
        _watched.Clear();
        _watched.AddRange(_allActors.Values);
        foreach (Actor actor in _watched)
        {
            if (actor.ActorType != ActorType.Creature)
                continue;
            if (!IsInDefendArea(actor, actor.MyGroup))
                GuardAttack(actor.MyGroup);
            if (IsInDefendArea(actor, actor.EnemyGroup))
                GuardAttack(actor.EnemyGroup);
        }
    }

    /// <summary>
    /// At most once a round, in the order the guards were stationed. A guard whose building has not yet produced it
    /// has no unit: the release ends there, with those already out on the field and every guard still kept, so that
    /// the next release takes them all again. Only a release that reached the end uses the side's guards up.
    /// </summary>
    public void GuardAttack(GroupDef group)
    {
        if (!_attackFlag.Add(group))
            return;

        foreach (GuardInfo guard in GuardsOf(group).Values)
        {
            if (BuildingConfig.Instance.GetData(guard.DataID) is null)
            {
                VNLog.Warn("GuardAttackError：" + guard.DataID.ToString(CultureInfo.InvariantCulture));
                return;
            }
            CreateActor(ActorType.Creature, GetGuardPos(group, guard.Pos), guard.Player, guard.DataID, guard.Player.ID);
        }
        _guardList[group] = [];
        Battle.SyncSystem.GuardAttackEvent(group);
    }

    /// <summary>Promises the next creature of one of a player's buildings to the first free slot.</summary>
    public bool TryAddGuard(ThreePlayer player, int placeID)
    {
        int slot = GetEmptyPos(player.MyGroup);
        if (slot == 0 || !player.Line.BuildList[player.MyGroup].TryGetValue(placeID, out var building))
            return false;

        player.Assign(building, placeID, CommonDef.KingLinePlayerFlag + slot);
        GuardsOf(player.MyGroup)[slot] = new GuardInfo(player, placeID, slot);
        return true;
    }

    /// <summary>0 when all slots are taken.</summary>
    public int GetEmptyPos(GroupDef group) =>
        Enumerable.Range(1, CommonDef.GuardCount).FirstOrDefault(slot => GetGuardInfo(group, slot) is null);

    public GuardInfo? GetGuardInfo(GroupDef group, int slot) => GuardsOf(group).GetValueOrDefault(slot);

    public void RemoveGuard(GroupDef group, int slot) => GuardsOf(group).Remove(slot);

    public Vector3 GetGuardPos(GroupDef group, int slot) => (group == GroupDef.Left ? _leftPoints : _rightPoints)[slot];

    public void GetGuardState(SyncBattleState battleState)
    {
        foreach (GuardInfo guard in Sides.SelectMany(side => GuardsOf(side).Values))
            battleState.fight_event.Add(
                Battle.SyncSystem.GuardState(guard.Player.ID, guard.DataID, guard.Pos, guard.Level)
            );
    }

    private void InitGuardPos()
    {
        float grid = LineMap.GridSize;
        float left = LineMap.DownLeft.X + grid * (_mapData.mapBattleStartWidth + 1);
        float right = LineMap.DownLeft.X + grid * (LineMap.Width - 1 - _mapData.mapBattleStartWidth);
        foreach (var (index, (ahead, across)) in GuardLayout.Index())
        {
            float z = LineMap.DownLeft.Z + grid + across * grid;
            _leftPoints[index + 1] = new Vector3(left + ahead * grid, 0f, z);
            _rightPoints[index + 1] = new Vector3(right - ahead * grid, 0f, z);
        }
    }

    /// <summary>Empty for a side that is neither left nor right.</summary>
    private Dictionary<int, GuardInfo> GuardsOf(GroupDef group) => _guardList.GetValueOrDefault(group) ?? [];
}
