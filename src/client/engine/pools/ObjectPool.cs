using System.Numerics;
using Engine;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The copies of one template: those in use, and spare ones, of which the latest is handed out first.</summary>
public class ObjectPool
{
    private const string NotInPool = "not found this object in pool[{0}]";

    private readonly HashSet<PoolObject> mActivePools = [];
    private readonly List<PoolObject> mInactivePools = [];
    private readonly HashSet<PoolObject> mSwitchedOff = [];
    private readonly Template mPrefabs;
    private readonly Type mObjectType;
    private readonly Transform? mRootTrans;
    private readonly bool mSpawnActive;

    public ObjectPool(Template prefab, Type objectType, Transform? root, int miniCount, bool spawnActive = true)
    {
        (mPrefabs, mObjectType, mRootTrans, mSpawnActive) = (prefab, objectType, root, spawnActive);
        name = prefab.Name;
        PreLoad(miniCount);
    }

    public string name { get; }

    public int ActiveCount => mActivePools.Count;

    public int InactiveCount => mInactivePools.Count;

    /// <summary>Makes objects until at least this many are spare.</summary>
    /// <remarks>
    /// Those made ahead wait switched off, not only hidden as a returned one is: a battle makes them by the thousand, and
    /// a hidden object still has its transforms, animations and renderers looked at in every frame. A spare that was
    /// destroyed while it waited does not count: it is dropped here.
    /// </remarks>
    public virtual void PreLoad(int count)
    {
        PoolObject[] dead = [.. mInactivePools.Where(po => !po.gameObject)];
        mInactivePools.RemoveAll(po => !po.gameObject);
        foreach (PoolObject po in dead)
            Drop(po);
        while (InactiveCount < count)
        {
            PoolObject po = CreateInstantiate();
            Shelve(po);
            po.gameObject.SetActiveFast(false);
            mSwitchedOff.Add(po);
        }
    }

    /// <remarks>A spare that was destroyed while it waited, for instance with its parent, is dropped, not handed out.</remarks>
    public virtual PoolObject OnSpawn()
    {
        PoolObject? po = null;
        while (po is null && InactiveCount > 0)
        {
            po = mInactivePools[^1];
            mInactivePools.RemoveAt(InactiveCount - 1);
            if (!po.gameObject)
            {
                Drop(po);
                po = null;
            }
        }
        po ??= CreateInstantiate();

        mActivePools.Add(po);
        if (mSwitchedOff.Remove(po))
            po.gameObject.SetActiveFast(true);
        po.activeSelf = mSpawnActive;
        po.OnSpawn();
        return po;
    }

    public virtual PoolObject CreateInstantiate()
    {
        var po =
            Activator.CreateInstance(mObjectType) as PoolObject
            ?? throw new InvalidOperationException($"{mObjectType} is no {nameof(PoolObject)}.");
        SceneObject copy = mPrefabs.Instantiate();
        copy.Name = name;
        po.Init(copy);
        po.transform.SetParent(mRootTrans);
        po.OnCreate();
        return po;
    }

    public virtual T OnSpawn<T>()
        where T : PoolObject => (T)OnSpawn();

    public virtual PoolObject OnSpawn(Vector3 position, Quaternion rotation)
    {
        PoolObject po = OnSpawn();
        (po.transform.Position, po.transform.Rotation) = (position, rotation);
        return po;
    }

    public virtual T OnSpawn<T>(Vector3 position, Quaternion rotation)
        where T : PoolObject => (T)OnSpawn(position, rotation);

    /// <remarks>One that was destroyed in use, say with what it hung on, leaves the pool as <see cref="Destroy"/> takes it.</remarks>
    public virtual void UnSpawn(PoolObject po)
    {
        if (!po.gameObject && mActivePools.Contains(po))
        {
            Destroy(po);
            return;
        }
        if (!mActivePools.Remove(po))
        {
            this.LogWarning(NotInPool, name);
            return;
        }

        Shelve(po);
        po.transform.SetParent(mRootTrans);
        po.OnUnSpawn();
    }

    /// <summary>Unlike <see cref="UnSpawn"/>, it leaves the objects under their present parents.</summary>
    public virtual void UnSpawnAll()
    {
        foreach (PoolObject po in TakeAll(mActivePools))
        {
            Shelve(po);
            po.OnUnSpawn();
        }
    }

    /// <summary>An object that is not of this pool is destroyed too, but its hooks do not run.</summary>
    public virtual void Destroy(PoolObject po)
    {
        try
        {
            if (mActivePools.Remove(po) || mInactivePools.Remove(po))
            {
                po.OnUnSpawn();
                po.OnDestroy();
            }
            else
                this.LogWarning(NotInPool, name);
            mSwitchedOff.Remove(po);
            po.gameObject.DestroyNow();
        }
        catch (Exception exception)
        {
            this.LogError(exception.Message);
        }
    }

    public virtual void DestroyAll()
    {
        foreach (PoolObject po in TakeAll(mActivePools))
        {
            po.OnUnSpawn();
            Discard(po);
        }
        foreach (PoolObject po in TakeAll(mInactivePools))
            Discard(po);
        mSwitchedOff.Clear();
    }

    private void Shelve(PoolObject po)
    {
        mInactivePools.Add(po);
        po.activeSelf = false;
    }

    // Its destroy hook runs as it would have had the pool destroyed it; it was given back already, or never handed out.
    private void Drop(PoolObject po)
    {
        mSwitchedOff.Remove(po);
        try
        {
            po.OnDestroy();
        }
        catch (Exception exception)
        {
            this.LogError(exception.Message);
        }
    }

    private static void Discard(PoolObject po)
    {
        po.OnDestroy();
        po.gameObject.DestroyNow();
    }

    // A hook may hand objects out or give them back, so the walk is over a copy.
    private static PoolObject[] TakeAll(ICollection<PoolObject> objects)
    {
        PoolObject[] all = [.. objects];
        objects.Clear();
        return all;
    }
}
