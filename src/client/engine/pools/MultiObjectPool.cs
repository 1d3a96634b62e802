using System.Numerics;
using Engine;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>One <see cref="ObjectPool"/> per template name; a template is loaded when its name is first asked for.</summary>
public class MultiObjectPool<T>(int miniCount, Transform? root)
    where T : PoolObject
{
    protected readonly Dictionary<string, ObjectPool> mPoolsTable = [];
    protected readonly Transform? mRootTrans = root;
    protected readonly int mPoolMiniCount = miniCount;

    /// <summary>Whether objects are handed out switched on.</summary>
    protected bool mSpawnActiveObj = true;

    /// <summary>The objects in use in the upper 16 bits, the spare ones in the lower 16.</summary>
    public int Count =>
        (ushort)mPoolsTable.Values.Sum(pool => pool.ActiveCount) << 16
        | (ushort)mPoolsTable.Values.Sum(pool => pool.InactiveCount);

    /// <summary>Null, with an error logged, when there is no such template.</summary>
    public T? Spawn(string name) => GetSubPool(name)?.OnSpawn<T>();

    public T? Spawn(string name, Vector3 position, Quaternion rotation) =>
        GetSubPool(name)?.OnSpawn<T>(position, rotation);

    public void SpawnAsyn(string name, Action<T?>? onSpwanded) =>
        GetSubPoolAsyn(
            name,
            pool =>
            {
                T? spawned = pool?.OnSpawn<T>();
                onSpwanded?.Invoke(spawned);
            }
        );

    public void PreLoad(string name, int count) => GetSubPool(name)?.PreLoad(count);

    public virtual void UnSpawn(T po) => FindPool(po.name)?.UnSpawn(po);

    public void UnSpawnPool(string name) => FindPool(name)?.UnSpawnAll();

    public void DestroyPool(string name)
    {
        FindPool(name)?.DestroyAll();
        mPoolsTable.Remove(name);
    }

    public void UnSpawnAll()
    {
        foreach (ObjectPool pool in mPoolsTable.Values.ToArray())
            pool.UnSpawnAll();
    }

    public void DestroyAll()
    {
        foreach (ObjectPool pool in mPoolsTable.Values.ToArray())
            pool.DestroyAll();
        mPoolsTable.Clear();
    }

    public virtual void Dispose() => DestroyAll();

    protected virtual Template? LoadObject(string name) => BuiltIn.Load<Template>(name);

    /// <summary>The base class never calls back.</summary>
    protected virtual void LoadObjectAsyn(string name, Action<Template?> onLoaded) { }

    public virtual ObjectPool? GetSubPool(string name) =>
        mPoolsTable.GetValueOrDefault(name) ?? AddPool(name, LoadObject(name), mSpawnActiveObj);

    /// <summary>A pool that is made this way always hands its objects out switched on.</summary>
    public virtual void GetSubPoolAsyn(string name, Action<ObjectPool?> onGetPool)
    {
        if (mPoolsTable.TryGetValue(name, out ObjectPool? pool))
        {
            onGetPool(pool);
            return;
        }

        // Another request may make the pool while this one waits.
        LoadObjectAsyn(
            name,
            template => onGetPool(mPoolsTable.GetValueOrDefault(name) ?? AddPool(name, template, spawnActive: true))
        );
    }

    private ObjectPool? AddPool(string name, Template? template, bool spawnActive)
    {
        if (!template)
        {
            Debuger.LogError("没有对应的对象池：" + name);
            return null;
        }

        template.Name = name;
        return mPoolsTable[name] = new ObjectPool(template, typeof(T), mRootTrans, mPoolMiniCount, spawnActive);
    }

    private ObjectPool? FindPool(string name)
    {
        if (!mPoolsTable.TryGetValue(name, out ObjectPool? pool))
            this.LogWarning("not found this pool[{0}] !", name);
        return pool;
    }
}
