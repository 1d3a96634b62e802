using System.Numerics;
using data;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A building in a slot of a lane: the statue of the unit that it sends out.</summary>
public sealed class UnitBuild : UnitBase
{
    public BuildingObject? BuildingObject { get; private set; }

    public override void OnCreate(PoolObject poolObject, SceneObject unitObject)
    {
        base.OnCreate(poolObject, unitObject);
        BuildingObject = poolObject as BuildingObject;
    }

    public override void OnSpawn(DataEntry_building_cfg row, int actorID, int group)
    {
        base.OnSpawn(row, actorID, group);
        ResetModel((BuildingObject?.defaultScale ?? Vector3.One) * unitData.ModelScale);
        SetAnimaState(nameof(Anima.pose), true);
    }

    public override MapFlagObject? InitMinimapFlag()
    {
        MapFlagObject? flag = MapFlag ?? ActorCreation.Instance.CreateFlag(Transform, Vector3.One);
        flag?.transform.SetParent(Transform);
        return flag;
    }
}
