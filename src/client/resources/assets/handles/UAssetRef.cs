using AnyAsset = Lanes.Runtime.Asset;

namespace Engine.Asset;

/// <summary>A pooled record of an asset and the number of its users.</summary>
internal sealed class UAssetRef
{
    private static readonly Stack<UAssetRef> Pool = new();

    public AnyAsset? asset { get; private set; }

    public int nRef { get; set; }

    public static UAssetRef Spawn(AnyAsset asset)
    {
        UAssetRef record = Pool.TryPop(out UAssetRef? spare) ? spare : new UAssetRef();
        record.asset = asset;
        return record;
    }

    /// <summary>Destroys the asset.</summary>
    public static void UnSpawn(UAssetRef record)
    {
        record.asset?.DestroyNow();
        (record.asset, record.nRef) = (null, 0);
        Pool.Push(record);
    }
}
