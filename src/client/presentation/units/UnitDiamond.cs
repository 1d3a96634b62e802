using System.Numerics;
using data;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A diamond, whose bar can also show an upgrade under way.</summary>
public sealed class UnitDiamond : UnitBase
{
    private const float BarWidth = 100;

    public DiamondObject? DiamondObject { get; private set; }

    public override void OnCreate(PoolObject poolObject, SceneObject unitObject)
    {
        base.OnCreate(poolObject, unitObject);
        DiamondObject = poolObject as DiamondObject;
    }

    public override void OnSpawn(DataEntry_building_cfg row, int actorID, int group)
    {
        base.OnSpawn(row, actorID, group);
        ResetModel((DiamondObject?.defaultScale ?? Vector3.One) * row.ModelScale);
    }

    private protected override bool LightsFog => false;

    /// <summary>Its upgrade shows only once a script asks for it.</summary>
    public override BloodbarObject? InitBloodBar()
    {
        BloodbarObject? bar = PrepareBloodBar(BarWidth);
        bar?.SetUpStatus(false);
        return bar;
    }

    public void SetUpStatusProgress(float progress) => Bloodbar?.SetUpStatusProgress(progress);

    // The moving part may be a child of the model.
    private protected override Animator? FindAnimator() => unitObject.GetComponentInChildren<Animator>();
}
