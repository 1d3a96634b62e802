using System.Numerics;
using Engine;
using Engine.Asset;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A pooled model, which is its object's first child, and the unit component that drives it.</summary>
public abstract class ModelObject<TUnit> : PoolObject
    where TUnit : UnitBase
{
    public SceneObject unitObject => field ??= transform.GetChild(0).SceneObject;
    public TUnit unitComp => field ??= gameObject.GetOrAddComponent<TUnit>();

    /// <summary>The model's scale in its template.</summary>
    public Vector3 defaultScale { get; private set; }

    public override void OnCreate()
    {
        defaultScale = unitObject.Transform.LocalScale;
        unitComp.OnCreate(this, unitObject);
    }

    public override void OnUnSpawn() => unitComp.OnUnSpawn();

    public override void OnDestroy() => unitComp.OnRelease();
}

/// <summary>An actor's model. It is hidden by being moved far away, which is cheaper than switching it off.</summary>
public sealed class UnitObject : ModelObject<UnitRole>
{
    private static readonly Vector3 OutOfSight = new(10000);

    private bool isShow = true;

    public override bool activeSelf
    {
        get => isShow;
        set
        {
            if (isShow && !value)
                transform.Position += OutOfSight;
            isShow = value;
        }
    }

    public override void OnCreate()
    {
        gameObject.Layer = LayerUtil.MagicSelect;
        unitObject.SetLayerRecursively(LayerUtil.Role);
        base.OnCreate();
    }
}

/// <summary>A card's model on a plinth, for a slot of a lane.</summary>
public sealed class BuildingObject : ModelObject<UnitBuild>
{
    /// <summary>Holds one plinth a level, of which one shows.</summary>
    public SceneObject? placement { get; private set; }

    /// <summary>The level of the plinth that shows: 0 while none does.</summary>
    public int ShownLevel
    {
        get
        {
            for (int index = 0; index < PlinthCount; index++)
                if (placement!.Transform.GetChild(index).SceneObject.ActiveSelf)
                    return index + 1;
            return 0;
        }
    }

    private int PlinthCount => placement?.Transform.ChildCount ?? 0;

    /// <summary>
    /// Shows the plinth of a level, whose gems count it. A level beyond the plinths shows the highest, and a building
    /// that cannot be upgraded shows the first.
    /// </summary>
    public void ShowLevel(int level)
    {
        int shown = Math.Clamp(level, 1, PlinthCount);
        for (int index = 0; index < PlinthCount; index++)
            placement!.Transform.GetChild(index).SceneObject.SetActive(index + 1 == shown);
    }

    public override void OnCreate()
    {
        placement = AssetManager.Instance.LoadPrefab(AssetPackage.Model, "BuildingPlacement")?.Instantiate(transform);
        placement?.Name = "building_placement";
        base.OnCreate();
    }
}

public sealed class DiamondObject : ModelObject<UnitDiamond>;
