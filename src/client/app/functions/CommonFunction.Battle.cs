/*
 * Lets scripts create and recycle battle objects by handing the calls to the one ActorCreation,
 * and adds two helpers for units. What a Create function returns may be null, and the matching
 * Recycle function accepts null.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

public static partial class CommonFunction
{
    public static BuildingObject? CreateBuilding(int buildingID, int ownID, int index) =>
        ActorCreation.Instance.CreateBuilding(buildingID, ownID, index);

    public static void RecycleBuilding(SceneObject? building) => ActorCreation.Instance.Recycle(building);

    public static DiamondObject? CreateDiamond(int buildingID, int ownID, int index) =>
        ActorCreation.Instance.CreateDiamond(buildingID, ownID, index);

    public static void RecycleDiamond(DiamondObject? diamond) => ActorCreation.Instance.Recycle(diamond);

    public static MapFlagObject? CreateMinimap(Transform target, Vector3 scale) =>
        ActorCreation.Instance.CreateFlag(target, scale);

    public static void RecycleMinimap(MapFlagObject? flag) => ActorCreation.Instance.Recycle(flag);

    /// <summary>
    /// Any flag but 0 turns the colour on. A null object, or one without a UnitRole, is skipped.
    /// </summary>
    public static void ChangeColourByMagic(SceneObject? go, int flag) =>
        go.OrNull()?.GetComponent<UnitRole>()?.ChangeColourByMagic(flag != 0);

    /// <summary>
    /// False without a battlefield or such a unit; only then does the unit's position go to the
    /// camera test.
    /// </summary>
    public static bool ActorInCameraRange(int actorID) =>
        BattleField.Instance?.GetUnitRole(actorID) is { } unit && InCameraRange(unit.Transform.Position);
}
