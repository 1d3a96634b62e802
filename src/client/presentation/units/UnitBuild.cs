using System.Numerics;
using data;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>
/// A building in a slot of a lane: the statue of the unit that it sends out, in faded paint so that the creatures that
/// step out of it stand out, on the plinth of its level.
/// </summary>
public sealed class UnitBuild : UnitBase
{
    /// <summary>A property of the unit shader: 1 fades and darkens the paint.</summary>
    public const string StatueProperty = "_Statue";

    public BuildingObject? BuildingObject { get; private set; }

    public override void OnCreate(PoolObject poolObject, SceneObject unitObject)
    {
        base.OnCreate(poolObject, unitObject);
        BuildingObject = poolObject as BuildingObject;
        // On the figure's own renderers, so that the plinth keeps the full colour of its side and its gems.
        foreach (Renderer renderer in unitObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            renderer.Properties.SetFloat(StatueProperty, 1);
    }

    public override void OnSpawn(DataEntry_building_cfg row, int actorID, int group)
    {
        base.OnSpawn(row, actorID, group);
        ResetModel((BuildingObject?.defaultScale ?? Vector3.One) * unitData.ModelScale);
        SetAnimaState(nameof(Anima.pose), true);
        BuildingObject?.ShowLevel(unitData.TechTree);
    }

    public override MapFlagObject? InitMinimapFlag()
    {
        MapFlagObject? flag = MapFlag ?? ActorCreation.Instance.CreateFlag(Transform, Vector3.One);
        flag?.transform.SetParent(Transform);
        return flag;
    }
}
