/*
 * Puts battlefield objects into play from five object pools and takes them back. Init builds the
 * pools and must run first; Release destroys their objects and drops them, and until the next Init
 * creation returns null and recycling does nothing. A Create method looks up the data row or the
 * minimap's state if it needs one, spawns from its pool, and then sets the object up. The Recycle
 * overloads end in GiveBack, which skips objects that are already destroyed.
 */
using System.Numerics;
using data;
using Engine;
using Engine.UIFrame;
using Lanes.Base;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Makes and takes back all that stands on the battlefield: units, buildings, diamonds, their flags and bars.</summary>
public sealed class ActorCreation : Singleton<ActorCreation>
{
    public const string BattlePoolName = "Battle_Pools";
    public const string BloodBar = "ui_item_bloodbar";

    private const string MapFlag = "minimap_flag";
    private const string SpawnTiming = "UnitRole.unitComp初始化";
    private const int MinimumCount = 1;

    private static readonly Vector3 ParkingPlace = new(-10000, 0, 0);
    private static readonly Vector3 SpawnLift = new(0, 0.1f, 0);

    /// <summary>Flags lie under the ground, where only the minimap's camera looks.</summary>
    private static readonly Vector3 FlagOffset = new(0, -20, 0);

    /// <summary>
    /// Buildings in use, keyed by their scene object, because Recycle is handed only that and the
    /// pool needs the BuildingObject.
    /// </summary>
    private readonly Dictionary<SceneObject, BuildingObject> mActiveBuildLst = [];
    private UnitObjectPool? mUnitPool;
    private BuildingObjectPool? mBuildingPool;
    private DiamondObjectPool? mDiamondPool;
    private MapFlagObjectPool? mMapFlagPool;
    private BloodbarObjectPool? mBloodbarPool;
    /// <summary>
    /// Stays set through Release, so that a later Init does not register the counters twice.
    /// </summary>
    private bool isReporting;

    public override void Init()
    {
        Transform mBattlePoolRoot = FindPoolRoot();
        mBattlePoolRoot.ResetRPS(resetLocal: false);
        // Set after the reset, so that the reset cannot overwrite it. Units, buildings and
        // diamonds get this root, far from the field; flags and bars get other parents.
        mBattlePoolRoot.Position = ParkingPlace;

        // Without a UI root the canvas is null, and the bar pool is made with no parent.
        RectTransform? canvas = UIHelper.UIRoot ? UIHelper.RectCanvas3D : null;
        canvas?.LocalRotation = Quaternion.Identity;
        canvas?.AnchoredPosition = Vector2.Zero;

        mUnitPool = new(MinimumCount, mBattlePoolRoot);
        mBuildingPool = new(MinimumCount, mBattlePoolRoot);
        mDiamondPool = new(MinimumCount, mBattlePoolRoot);
        // The minimap is read once, here, so it must have woken before Init for the pool to get
        // its transform.
        mMapFlagPool = new(MinimumCount, MinimapController.Instance?.Transform);
        mBloodbarPool = new(MinimumCount, canvas);
        if (isReporting)
            return;

        isReporting = true;
        // The counters are methods that read the pool fields when asked, so after a new Init they
        // report on the new pools.
        ReporterStats.Instance.Reporter(GetUnitCount, priority: 5);
        ReporterStats.Instance.Reporter(GetMapFlagCount, priority: 6);
        ReporterStats.Instance.Reporter(GetBloodbarCount, priority: 7);
    }

    /// <summary>Destroys every object, handed out or idle.</summary>
    public override void Release()
    {
        // Units first: they hand their flags and bars back as they go.
        mUnitPool?.DestroyAll();
        mBuildingPool?.DestroyAll();
        mDiamondPool?.DestroyAll();
        mMapFlagPool?.DestroyAll();
        mBloodbarPool?.DestroyAll();
        (mUnitPool, mBuildingPool, mDiamondPool, mMapFlagPool, mBloodbarPool) = (null, null, null, null, null);
        // The buildings behind these keys were destroyed with their pool above.
        mActiveBuildLst.Clear();
    }

    /// <summary>Null when the row or its model is missing.</summary>
    public UnitRole? CreateUnit(int dataID, int actorID, Vector3 position, bool isGod, int group)
    {
        // A sheet without the column ShowModelPath gives no model.
        if (
            RowToShow(dataID) is not { ShowModelPath: { } model } row
            || mUnitPool?.Spawn(model) is not { unitComp: var unit }
        )
            return null;

        // The lift is added to the height only: (3, 0, 5) becomes (3, 0.1, 5). Position and isGod
        // are set before OnSpawn, so that it does not run with what a pooled unit had from its
        // last use.
        unit.Transform.Position = position + SpawnLift;
        unit.isGod = isGod;
        // The timing covers OnSpawn and InitBattleData but not the pool's Spawn. Begin and End
        // must be given the same name.
        MonitorConsumeTime.Begin(SpawnTiming);
        unit.OnSpawn(row, actorID, group);
        unit.InitBattleData(isGod);
        MonitorConsumeTime.End(SpawnTiming);
        return unit;
    }

    public void PreLoadUnit(string abName, int count) => mUnitPool?.PreLoad(abName, count);

    public void PreLoadBuilding(string abName, int count) => mBuildingPool?.PreLoad(abName, count);

    public void PreLoadBloodbars(int count) => mBloodbarPool?.PreLoad(BloodBar, count);

    /// <param name="index">The slot, which the building keeps where a unit has its actor id.</param>
    public BuildingObject? CreateBuilding(int buildingID, int ownID, int index)
    {
        if (
            RowToShow(buildingID) is not { ShowModelPath: { } model } row
            || mBuildingPool?.Spawn(model) is not { } building
        )
            return null;

        // Without this entry, Recycle would take the building for one that is not in use and
        // ignore it.
        mActiveBuildLst[building.gameObject] = building;
        building.unitComp.OnSpawn(row, index, Sides.Of(ownID));
        return building;
    }

    public DiamondObject? CreateDiamond(int buildingID, int ownID, int index)
    {
        // Uses the row from FindBuilding as it is, where units and buildings pass it through
        // GetBuildingData in RowToShow.
        if (BattleField.Instance?.FindBuilding(buildingID) is not { ShowModelPath: { } model } row)
            return null;

        DiamondObject? diamond = mDiamondPool?.Spawn(model);
        diamond?.unitComp.OnSpawn(row, index, Sides.Of(ownID));
        return diamond;
    }

    /// <summary>Null until the minimap has been set up.</summary>
    public MapFlagObject? CreateFlag(Transform target, Vector3 scale)
    {
        if (
            MinimapController.Instance is not { mIsInited: true } minimap
            || mMapFlagPool?.Spawn(MapFlag) is not { } flag
        )
            return null;

        // For three lanes InitMapParams gives a relative scale of 25 * 3 = 75 and a fit of 0.6, so
        // a scale of 1 becomes 45 in Y and Z. X also carries the correction for the image's
        // stretch.
        flag.SetScale(scale * minimap.relativeScale * minimap.fitScaleByLine, reset: true);
        flag.followTarget.SetTarget(target, FlagOffset);
        return flag;
    }

    public BloodbarObject? CreateBloodbar(Transform target, Vector3 offset)
    {
        BloodbarObject? bar = mBloodbarPool?.Spawn(BloodBar);
        bar?.SetFollowTarget(target, offset);
        return bar;
    }

    public void Recycle(UnitRole? unit) => GiveBack(mUnitPool, unit?.UnitObject);

    /// <summary>Ignores what is not a building in use.</summary>
    public void Recycle(SceneObject? buildObj)
    {
        // Remove succeeds once per spawn, so a second call for the same object does not reach the
        // pool.
        if (buildObj is not null && mActiveBuildLst.Remove(buildObj, out BuildingObject? building))
            GiveBack(mBuildingPool, building);
    }

    public void Recycle(DiamondObject? diamondObj) => GiveBack(mDiamondPool, diamondObj);

    /// <summary>
    /// Once the minimap is gone, the flag is not handed back, since the pool was made with the
    /// minimap's transform as its parent.
    /// </summary>
    public void Recycle(MapFlagObject? flag)
    {
        if (MinimapController.Instance is { mIsInited: true })
            GiveBack(mMapFlagPool, flag);
    }

    public void Recycle(BloodbarObject? obj) => GiveBack(mBloodbarPool, obj);

    /// <summary>Plays an effect where the unit's node is now, and leaves it behind there.</summary>
    public void PlayBreakoutEffect(UnitRole unit, string name)
    {
        // A name without an effect row plays nothing.
        if (EffectManager.FindRow(name) is { } row)
            EffectManager.Instance.PlayEffectOnVector3(name, unit.GetBindNode(row.bind ?? "").Position);
    }

    public string GetUnitCount() => PoolStatistics.Line("tool_unit_pool", mUnitPool?.Count, mBuildingPool?.Count);

    public string GetMapFlagCount() => PoolStatistics.Line("tool_map_marks", mMapFlagPool?.Count);

    public string GetBloodbarCount() => PoolStatistics.Line("tool_health_bars", mBloodbarPool?.Count);

    /// <summary>
    /// Gives null while there is no battlefield, so CreateUnit and CreateBuilding stop before they
    /// take anything from a pool.
    /// </summary>
    private static DataEntry_building_cfg? RowToShow(int dataID) =>
        BattleField.Instance is { } battleField ? battleField.GetBuildingData(battleField.FindBuilding(dataID)) : null;

    // While a scene is being unloaded, an object may be destroyed before its holder lets go of it.
    private static void GiveBack<T>(MultiObjectPool<T>? pool, T? item)
        where T : PoolObject
    {
        // A destroyed object counts as false here even though the reference is not null; it must
        // not go back to the pool, where a later Spawn could hand it out.
        if (item is not null && item.gameObject)
            pool?.UnSpawn(item);
    }

    private static Transform FindPoolRoot()
    {
        Transform? battle = SceneObject.Find("Battle")?.Transform;
        // Reusing the root found under "Battle" keeps a repeated Init from adding a second one.
        // Without "Battle" the search is skipped and the new root gets no parent.
        if (battle?.Find(BattlePoolName) is { } existing)
            return existing;

        Transform root = new SceneObject(BattlePoolName).Transform;
        root.ResetParent(battle);
        return root;
    }
}
