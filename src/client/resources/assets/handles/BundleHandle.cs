/*
 * Spawn takes a handle from a shared pool for an open bundle, and UnSpawn empties it and puts it
 * back. In between, LoadAsset and UnloadAsset count each asset's users, AddRef and DelRef keep
 * names in BundleRefs, and BeUsed looks at both. UnSpawn neither destroys assets nor closes the
 * bundle, so UnloadAll has to run before it.
 */
using Lanes.Base;
using Lanes.Runtime;
using AnyAsset = Lanes.Runtime.Asset;

namespace Engine.Asset;

/// <summary>A pooled record of one open bundle, which counts the users of its assets and the bundles that need it.</summary>
internal sealed class BundleHandle
{
    private static readonly Stack<BundleHandle> Pool = new();

    private readonly Dictionary<string, UAssetRef> usedAssets = [];
    private Bundle? bundle;

    public string name { get; private set; } = "";

    public List<string> BundleDeps { get; } = [];

    public List<string> BundleRefs { get; } = [];

    public static BundleHandle Spawn(string name, Bundle bundle)
    {
        BundleHandle handle = Pool.TryPop(out BundleHandle? spare) ? spare : new BundleHandle();
        (handle.name, handle.bundle) = (name, bundle);
        return handle;
    }

    public static void UnSpawn(BundleHandle handle)
    {
        (handle.name, handle.bundle) = ("", null);
        handle.BundleDeps.Clear();
        handle.BundleRefs.Clear();
        handle.usedAssets.Clear();
        Pool.Push(handle);
    }

    public AnyAsset? LoadAsset(string assetName) => LoadAsset<AnyAsset>(assetName);

    public T? LoadAsset<T>(string assetName)
        where T : AnyAsset
    {
        // The bundle is asked only while no record exists. Two loads of one name share a record
        // and leave nRef at 2, so the second UnloadAsset destroys the asset.
        if (!usedAssets.ContainsKey(assetName) && bundle?.Load<T>(assetName) is { } loaded)
            usedAssets[assetName] = UAssetRef.Spawn(loaded);
        // A recorded asset that is not a T gives null and leaves the count alone.
        if (usedAssets.GetValueOrDefault(assetName) is not { asset: T asset } record)
            return null;

        record.nRef++;
        return asset;
    }

    /// <summary>The last user's call destroys the asset.</summary>
    public void UnloadAsset(AnyAsset asset)
    {
        if (!usedAssets.TryGetValue(asset.Name, out UAssetRef? record) || --record.nRef > 0)
            return;

        // Removed before it is destroyed, so an exception there cannot leave a record that a later
        // load would hand out.
        usedAssets.Remove(asset.Name);
        try
        {
            UAssetRef.UnSpawn(record);
        }
        catch (Exception error)
        {
            Debuger.LogError("UnloadAsset卸载资源报错:" + error);
        }
    }

    public void UnloadAll()
    {
        AudioManager.Existing?.Clear();
        foreach (UAssetRef record in usedAssets.Values)
            UAssetRef.UnSpawn(record);
        usedAssets.Clear();
        bundle?.Unload();
    }

    public void AddRef(string name)
    {
        // A name is held once however often it is added, so a single DelRef removes it.
        if (BundleRefs.Contains(name))
            this.Log("重复添加引用的AB={0}！ 请检查代码！", name);
        else
            BundleRefs.Add(name);
    }

    public void DelRef(string name)
    {
        if (!BundleRefs.Remove(name))
            this.LogError("删除不存在引用的AB！ 请检查代码！");
    }

    public bool BeUsed() => BundleRefs.Count > 0 || usedAssets.Count > 0;
}
