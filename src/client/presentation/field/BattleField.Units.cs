using BattleManager;
using Engine;
using Lanes.Runtime;
using Vector3 = System.Numerics.Vector3;

namespace Lanes.Client;

public sealed partial class BattleField
{
    /// <summary>How far, in cells, a god stands from the outer edge of its area.</summary>
    private const float GodInset = 1.5f;

    private readonly List<int> mDelayDeadUnits = [];

    public Dictionary<int, UnitRole> mBattleUnits { get; } = [];
    public Dictionary<MapType, Vector3> GodPositions { get; } = [];

    /// <summary>The god of each player's lane.</summary>
    public Dictionary<int, UnitRole> PlayerID2GodID { get; } = [];

    /// <summary>The x of the right gate of every lane; the left one mirrors it.</summary>
    public float gatePosX { get; private set; }

    public UnitRole? GetUnitRole(int actorID) => mBattleUnits.GetValueOrDefault(actorID);

    /// <summary>Makes room for so many units at load, so that the tables do not grow in a frame.</summary>
    internal void ReserveUnits(int count)
    {
        mBattleUnits.EnsureCapacity(count);
        mDelayDeadUnits.EnsureCapacity(count);
    }

    public void OnBattleUnitBirth(int actorID, UnitRole unit)
    {
        if (GetUnitRole(actorID) is { } replaced && replaced != unit)
        {
            Debuger.LogWarning("警告日志！创建新单位的ID={0}已经存在！请检查！", actorID);
            mDelayDeadUnits.RemoveAll(actorID.Equals);
            ForgetGod(replaced);
            ActorCreation.Instance.Recycle(replaced);
        }
        mBattleUnits[actorID] = unit;
    }

    /// <summary>
    /// Leaves the lane of a god that goes back to its pool without a god: its pool hands it to the next unit of its model,
    /// of another lane or none, which the lane's next upgrade would otherwise retire.
    /// </summary>
    private void ForgetGod(UnitRole unit)
    {
        foreach ((int owner, UnitRole god) in PlayerID2GodID)
            if (god == unit)
            {
                PlayerID2GodID.Remove(owner);
                return;
            }
    }

    /// <summary>Has the unit recycled as soon as its death has played out.</summary>
    public void AddDelayDeadUnit(int actorID)
    {
        if (mBattleUnits.ContainsKey(actorID))
            mDelayDeadUnits.Add(actorID);
    }

    public void RecycleDiamond(int actorID)
    {
        if (GetUnitRole(actorID) is not { } unit)
            return;

        unit.OnDevour();
        unit.IsActiveUnit = false;
        AddDelayDeadUnit(actorID);
    }

    public void ClearBattleUnits()
    {
        foreach (UnitRole unit in mBattleUnits.Values)
            ActorCreation.Instance.Recycle(unit);
        ForgetUnits();
    }

    /// <summary>Moves every unit to where it is at a share of the way from one frame to the next.</summary>
    public void SyncUnitPosition(ServerFrameEventData last, ServerFrameEventData next, float lerp)
    {
        foreach ((int actorID, UnitRole unit) in mBattleUnits)
        {
            if (!unit.IsActiveUnit || unit.isGod || unit.Kind == eUnitType.Tower)
                continue;
            if (!last.serverPositionDict.TryGetValue(actorID, out FramePosition from))
                continue;

            bool hasNext = next.serverPositionDict.TryGetValue(actorID, out FramePosition to);
            if (!unit.IsFreeMan)
            {
                Vector3 position = hasNext && !to.isSet ? from.position.LerpTo(to.position, lerp) : from.position;
                unit.SetPosition(position);
                MediumMap.SetPosition(unit, position.X, position.Z);
            }
            else if (hasNext)
                next.serverPositionDict[actorID] = to with { position = unit.Transform.Position };
        }
    }

    private void InitGodPos()
    {
        MapData lane = MapsDataManager.GetMapData(MapType.CenterMap);
        gatePosX = lane.mapGridSize * (lane.mapWidth / 2 - lane.mapBattleStartWidth - 0.5f) - lane.mapTeleportWidth;

        for (MapType area = MapType.LeftGodUpMap; area <= MapType.KingMap; area++)
        {
            MapData map = MapsDataManager.GetMapData(area);
            float column = int.IsOddInteger((int)area) ? GodInset : map.mapWidth - GodInset;
            GodPositions[area] = new Vector3(
                map.mapStartPos.X + map.mapGridSize * column,
                0,
                map.mapStartPos.Z + map.mapGridSize * map.mapHeight * 0.5f
            );
        }
    }

    private void UpdateUnits()
    {
        foreach (UnitRole unit in mBattleUnits.Values)
            unit.OnUpdate();
    }

    private void RecycleDeadUnits()
    {
        for (int i = mDelayDeadUnits.Count - 1; i >= 0; i--)
        {
            int actorID = mDelayDeadUnits[i];
            UnitRole? unit = GetUnitRole(actorID);
            if (unit?.CanRecycled() == false)
                continue;

            mDelayDeadUnits.RemoveAt(i);
            mBattleUnits.Remove(actorID);
            if (unit is null)
                Debuger.EditLogError("删除的Unit = {0} 不存在！", actorID);
            else
                ActorCreation.Instance.Recycle(unit);
        }
    }

    private void ForgetUnits()
    {
        mDelayDeadUnits.Clear();
        mBattleUnits.Clear();
        PlayerID2GodID.Clear();
    }
}
