/*
 * Checks object pools by spawning, returning and destroying objects in a headless world, then
 * reading counts, object identity and the log. The nested Pools stands between the tests and the
 * templates: LoadObject answers at once, with null for "missing", while LoadObjectAsyn queues its
 * answer in Arrivals until a test runs it. Hooked counts its own hook calls for the test that uses
 * an ObjectPool directly. The test class is built anew for each test, so the world, log and pools
 * start fresh.
 */
using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class PoolTests : IDisposable
{
    private readonly HeadlessWorld world = new();
    private readonly LogCapture log = new();
    private readonly Pools pools = new();

    [Fact]
    public void TheLatestSpareGoesOutFirstAndComesBackOnce()
    {
        PoolObject first = pools.Spawn("orc")!;
        PoolObject second = pools.Spawn("orc")!;
        pools.Spawn("elf");
        // Count holds the objects in use times 65536 plus the spares. With three made ahead per
        // name, two orcs and one elf out leave 1 + 2 spares, hence 3 * 65536 + 3.
        Assert.Equal(3 * 65536 + 3, pools.Count);

        pools.UnSpawn(first);
        pools.UnSpawn(second);
        // The second return has to be refused with one error; accepted, it would let two later
        // spawns share one object.
        pools.UnSpawn(second);

        Assert.Contains("not found this object in pool[orc]", Assert.Single(log.Heard));
        Assert.False(second.activeSelf);
        Assert.Same(second, pools.Spawn("orc"));
        Assert.True(second.activeSelf);

        pools.DestroyAll();
        Assert.False(first.gameObject || second.gameObject);
        Assert.Equal(0, pools.Count);
    }

    [Fact]
    public void TwoWaitingRequestsShareOnePoolAndAMissingTemplateGivesNothing()
    {
        List<PoolObject?> spawned = [];
        foreach (string name in (string[])["orc", "orc", "missing"])
            pools.SpawnAsyn(name, spawned.Add);

        // Both orc requests are already waiting when the first template arrives, so the second
        // arrival has to find the pool that the first one made.
        pools.Arrivals.ForEach(arrive => arrive());

        Assert.Equal(["orc", "orc", null], spawned.Select(po => po?.name));
        Assert.Equal(2 * 65536 + 1, pools.Count);
        Assert.Equal(["[LOG][E]:没有对应的对象池：missing"], log.Heard);
    }

    [Fact]
    public void AnObjectDestroyedWithItsParentIsNeverHandedOutAgain()
    {
        var root = new SceneObject("root");
        using var parented = new Pools(root.Transform);
        PoolObject spare = parented.Spawn("orc")!;
        parented.UnSpawn(spare);
        // The latest spare goes out first, so this is the object just returned; the other two made
        // ahead stay under root and die with it.
        PoolObject inUse = parented.Spawn("orc")!;
        var holder = new SceneObject("holder");
        inUse.transform.SetParent(holder.Transform);

        root.DestroyNow();
        holder.DestroyNow();
        parented.UnSpawn(inUse);

        PoolObject[] fresh = [parented.Spawn("orc")!, parented.Spawn("orc")!];
        Assert.All(fresh, po => Assert.True(po.gameObject && po != spare && po != inUse));
        Assert.Equal(2 * 65536, parented.Count);
    }

    // A spare that died with its parent has had its life in the pool: its destroy hook runs once as it is dropped, and
    // it no longer counts among the spares that a battle makes ahead.
    [Fact]
    public void ASpareDestroyedWhileItWaitedIsMadeAgainAheadAndItsDestroyHookRunsOnce()
    {
        var root = new SceneObject("root");
        var pool = new ObjectPool(Template.Parse("{}"), typeof(Hooked), root.Transform, miniCount: 2);
        Hooked[] spares = [pool.OnSpawn<Hooked>(), pool.OnSpawn<Hooked>()];
        pool.UnSpawn(spares[0]);
        pool.UnSpawn(spares[1]);
        root.DestroyNow();

        // The two dead spares must not count towards the 2 asked for, so two new ones are made and
        // one is left after the spawn.
        pool.PreLoad(2);
        Hooked fresh = pool.OnSpawn<Hooked>();
        Assert.True(fresh.gameObject && !spares.Contains(fresh));
        Assert.Equal((1, 1), (pool.ActiveCount, pool.InactiveCount));
        pool.DestroyAll();

        Assert.All(spares, po => Assert.Equal((1, 1), (po.UnSpawns, po.Destroys)));
        Assert.Empty(log.Heard);
    }

    public void Dispose()
    {
        world.Dispose();
        log.Dispose();
    }

    private sealed class Hooked : PoolObject
    {
        public int UnSpawns { get; private set; }
        public int Destroys { get; private set; }

        public override void OnUnSpawn() => UnSpawns++;

        public override void OnDestroy() => Destroys++;
    }

    private sealed class Pools(Transform? root = null) : MultiObjectPool<PoolObject>(miniCount: 3, root), IDisposable
    {
        /// <summary>
        /// Inside the class, Dispose() means the inherited method, so this forwards to it and does
        /// not call itself.
        /// </summary>
        void IDisposable.Dispose() => Dispose();

        public List<Action> Arrivals { get; } = [];

        protected override Template? LoadObject(string name) => name == "missing" ? null : Template.Parse("{}");

        protected override void LoadObjectAsyn(string name, Action<Template?> onLoaded) =>
            Arrivals.Add(() => onLoaded(LoadObject(name)));
    }
}
