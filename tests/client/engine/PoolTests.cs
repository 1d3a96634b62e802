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
        Assert.Equal(3 * 65536 + 3, pools.Count);

        pools.UnSpawn(first);
        pools.UnSpawn(second);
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

    public void Dispose()
    {
        world.Dispose();
        log.Dispose();
    }

    private sealed class Pools(Transform? root = null) : MultiObjectPool<PoolObject>(miniCount: 3, root), IDisposable
    {
        void IDisposable.Dispose() => Dispose();

        public List<Action> Arrivals { get; } = [];

        protected override Template? LoadObject(string name) => name == "missing" ? null : Template.Parse("{}");

        protected override void LoadObjectAsyn(string name, Action<Template?> onLoaded) =>
            Arrivals.Add(() => onLoaded(LoadObject(name)));
    }
}
