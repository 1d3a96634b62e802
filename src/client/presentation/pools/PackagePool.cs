/*
 * Joins the generic pool to the asset manager: the base class answers both loading hooks, the
 * direct one and the one with a callback, from the package it was constructed with. The sealed
 * pools only choose a package and a pooled type, so the name asked for is a template's name within
 * that package.
 */
using Engine.Asset;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Pools of the templates of one asset package.</summary>
public abstract class PackagePool<T>(string package, int miniCount, Transform? root)
    : MultiObjectPool<T>(miniCount, root)
    where T : PoolObject
{
    protected override Template? LoadObject(string name) => AssetManager.Instance.LoadPrefab(package, name);

    protected override void LoadObjectAsyn(string name, Action<Template?> onLoaded) =>
        AssetManager.Instance.LoadPrefabAsyn(package, name, onLoaded);
}

public sealed class UnitObjectPool(int miniCount, Transform? root)
    : PackagePool<UnitObject>(AssetPackage.Model, miniCount, root);

public sealed class BuildingObjectPool(int miniCount, Transform? root)
    : PackagePool<BuildingObject>(AssetPackage.Model, miniCount, root);

public sealed class DiamondObjectPool(int miniCount, Transform? root)
    : PackagePool<DiamondObject>(AssetPackage.Model, miniCount, root);

public sealed class MapFlagObjectPool(int miniCount, Transform? root)
    : PackagePool<MapFlagObject>(AssetPackage.Model, miniCount, root);

public sealed class BloodbarObjectPool(int miniCount, Transform? root)
    : PackagePool<BloodbarObject>(AssetPackage.UI, miniCount, root);

/// <summary>Hands its effects out hidden, to be shown once they have been placed.</summary>
public sealed class EffectPools : PackagePool<EffectObject>
{
    /// <summary>
    /// Set after the base constructor has run, so the pool's own construction still sees the
    /// inherited value.
    /// </summary>
    public EffectPools(int miniCount, Transform? root)
        : base(AssetPackage.Effect, miniCount, root) => mSpawnActiveObj = false;
}
