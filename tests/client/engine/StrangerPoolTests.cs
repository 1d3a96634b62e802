/*
 * Drives a pool of pools and a plain model of it through the same 300 seeded runs, and compares
 * them after every step. PlaySequence sets up one run, Play applies one drawn action to both
 * sides, and Compare looks for the first difference and names its seed, step and action. An object
 * is known on both sides by its id, its place in the list of objects made, which the OnCreate hook
 * fills. A smaller test holds the queue of plain objects to its own model, and there only the
 * object handed out is compared.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded sequences of the pools as the battle's owners drive them, played beside their rules written out once more
/// on their own (<see cref="PoolReference"/>): objects handed out plain and placed, given back once, twice, after they
/// were destroyed, hung under another parent, made ahead, destroyed one by one and by pool, templates that do not
/// load; compared after every step on the object handed out, each object's hooks, switch, parent and life, each
/// sub-pool's counts, the multi-pool's count and what was logged. And the queue of plain objects, given back twice.
/// </summary>
public sealed class StrangerPoolTests : IDisposable
{
    /// <summary>
    /// The last name has no template: LoadObject answers null for it and the model's predicate in
    /// PlaySequence refuses it. The two must name the same text, or the sides part at the first
    /// spawn.
    /// </summary>
    private static readonly string[] Names = ["orc", "elf", "missing"];
    private readonly HeadlessWorld world = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        world.Dispose();
        log.Dispose();
    }

    [Fact]
    public void SeededSequencesOfThePoolsAgreeWithTheirRulesAfterEveryStep()
    {
        for (int seed = 0; seed < 300; seed++)
            PlaySequence(seed);
    }

    [Fact]
    public void TheQueueOfPlainObjectsHandsOutTheOldestSpareEvenOneGivenBackTwice()
    {
        for (int seed = 0; seed < 100; seed++)
        {
            var random = new Random(seed);
            var pool = new TObjectPool<Plain>();
            var reference = new QueuePoolReference();
            var made = new List<Plain>();
            for (int step = 0; step < 60; step++)
            {
                // 0 and 1 spawn, 2 and 3 give back, 4 resets. While nothing has been made, 2 and 3
                // match no case and the step passes idle.
                switch (random.Next(5))
                {
                    case < 2:
                        Plain spawned = pool.Spawn();
                        int id = reference.Spawn();
                        // An id equal to the count stands for a new object: with ids 0 and 1 made,
                        // id 2 is added at index 2, while id 1 demands the very object made
                        // second.
                        if (id == made.Count)
                            made.Add(spawned);
                        Assert.Same(made[id], spawned);
                        break;
                    case < 4 when made.Count > 0:
                        // Drawn from all objects ever made, so an object may be given back while
                        // it is already spare, or after a reset.
                        int back = random.Next(made.Count);
                        pool.Unspawn(made[back]);
                        reference.Unspawn(back);
                        break;
                    case 4:
                        pool.ResetPool();
                        reference.ResetPool();
                        break;
                }
            }
        }
    }

    private void PlaySequence(int seed)
    {
        var random = new Random(seed);
        var root = new SceneObject("root");
        var holder = new SceneObject("holder");
        int miniCount = random.Next(4);
        using var pools = new Pools(miniCount, root.Transform);
        var reference = new PoolReference(miniCount, name => name != "missing");
        // The log is shared by all seeds while the model begins with nothing heard, so what
        // earlier runs logged has to go first.
        log.Heard.Clear();
        int steps = random.Next(10, 120);
        for (int step = 0; step < steps; step++)
        {
            string name = Names[random.Next(Names.Length)];
            string what = Play(random, pools, reference, name, holder.Transform);
            Compare(pools, reference, $"seed {seed} step {step} ({what} {name})", root.Transform);
        }
        pools.DestroyAll();
        reference.DestroyAll();
        Compare(pools, reference, $"seed {seed} at its end", root.Transform);
        root.DestroyNow();
        holder.DestroyNow();
    }

    private static string Play(Random random, Pools pools, PoolReference reference, string name, Transform holder)
    {
        // Null until something is made, which fails the guards below. A failed guard lets the draw
        // fall to the next case that fits: 40 with nothing made goes past "give back" and makes
        // objects ahead instead.
        int? any = pools.Made.Count == 0 ? null : random.Next(pools.Made.Count);
        switch (random.Next(100))
        {
            case < 30:
                // One spawn in three is placed. The model is asked the same either way, so a
                // position may not change which object comes out. A name that does not load gives
                // null on both sides.
                Tracked? spawned =
                    random.Next(3) == 0 ? pools.Spawn(name, new(1, 2, 3), Quaternion.Identity) : pools.Spawn(name);
                Assert.Equal(reference.Spawn(name), spawned?.Id);
                return "spawn";
            case < 55 when any is { } back:
                pools.UnSpawn(pools.Made[back]);
                reference.UnSpawn(back, nameof(Pools));
                return $"give back {back}";
            case < 62:
                int count = random.Next(7);
                pools.PreLoad(name, count);
                reference.PreLoad(name, count);
                return $"make {count} ahead";
            // The model has no call for a change of parent, so its mark is set by hand here.
            // Destroyed objects are passed over.
            case < 70 when any is { } moved && !reference.Objects[moved].Destroyed:
                pools.Made[moved].transform.SetParent(holder);
                reference.Objects[moved].UnderRoot = false;
                return $"hang {moved} elsewhere";
            case < 76:
                pools.UnSpawnPool(name);
                reference.UnSpawnPool(name, nameof(Pools));
                return "give back the pool";
            case < 80:
                pools.DestroyPool(name);
                reference.DestroyPool(name, nameof(Pools));
                return "destroy the pool";
            // The guard asks the model whether a sub-pool exists under the object's name, and
            // PoolOf below relies on that answer. This holds because Compare has matched both
            // sides' counts after the step before.
            case < 88 when any is { } doomed && reference.CountsOf(pools.Made[doomed].name) is not null:
                pools.PoolOf(pools.Made[doomed].name)!.Destroy(pools.Made[doomed]);
                reference.DestroyOne(pools.Made[doomed].name, doomed);
                return $"destroy {doomed}";
            case < 94:
                pools.UnSpawnAll();
                reference.UnSpawnAll();
                return "give all back";
            case < 96:
                pools.DestroyAll();
                reference.DestroyAll();
                return "destroy all";
            default:
                return "nothing";
        }
    }

    private void Compare(Pools pools, PoolReference reference, string where, Transform root)
    {
        // Comes first, because the loop below indexes the model's objects with the ids of ours.
        Assert.True(reference.Objects.Count == pools.Made.Count, $"{where}: objects made");
        for (int id = 0; id < pools.Made.Count; id++)
        {
            Tracked po = pools.Made[id];
            PoolReference.Made expected = reference.Objects[id];
            Assert.True(expected.Name == po.name, $"{where}: name of {id}");
            Assert.True(
                string.Join(",", expected.Hooks) == string.Join(",", po.Hooks),
                $"{where}: hooks of {id}: {string.Join(",", expected.Hooks)} != {string.Join(",", po.Hooks)}"
            );
            Assert.True(expected.Destroyed == !po.gameObject, $"{where}: life of {id}");
            // For a destroyed object only name, hooks and life are compared; its switch and parent
            // are not read.
            if (expected.Destroyed)
                continue;
            Assert.True(expected.Active == po.activeSelf, $"{where}: switch of {id}");
            Assert.True(expected.UnderRoot == (po.transform.Parent == root), $"{where}: parent of {id}");
        }
        // Counts are null where there is no sub-pool, so a sub-pool that is absent differs from
        // one that stands empty at (0, 0).
        foreach (string name in Names)
            Assert.True(
                reference.CountsOf(name) == pools.CountsOf(name),
                $"{where}: counts of {name}: {reference.CountsOf(name)} != {pools.CountsOf(name)}"
            );
        Assert.True(reference.Count == pools.Count, $"{where}: count");
        Assert.True(
            reference.Heard.SequenceEqual(log.Heard),
            $"{where}: logged\n{string.Join("\n", reference.Heard)}\n!=\n{string.Join("\n", log.Heard)}"
        );
    }

    private sealed class Plain;

    private sealed class Tracked : PoolObject
    {
        /// <summary>
        /// OnCreate takes no arguments, so the list to register in reaches it through this field.
        /// One per thread keeps tests on other threads apart; on one thread the Pools built last
        /// owns it.
        /// </summary>
        [ThreadStatic]
        internal static List<Tracked>? madeNow;

        public int Id { get; private set; }
        public List<string> Hooks { get; } = [];

        public override void OnCreate()
        {
            // Read before the add, so the id is the index the object is about to take.
            Id = madeNow!.Count;
            madeNow.Add(this);
            Hooks.Add("create");
        }

        public override void OnSpawn() => Hooks.Add("spawn");

        public override void OnUnSpawn() => Hooks.Add("unspawn");

        public override void OnDestroy() => Hooks.Add("destroy");
    }

    private sealed class Pools : MultiObjectPool<Tracked>, IDisposable
    {
        /// <summary>
        /// Made is initialised before the base constructor runs, but madeNow is set only after it.
        /// The base constructor must therefore create no Tracked, which would register in an
        /// earlier list or find none.
        /// </summary>
        public Pools(int miniCount, Transform root)
            : base(miniCount, root) => Tracked.madeNow = Made;

        public List<Tracked> Made { get; } = [];

        public ObjectPool? PoolOf(string name) => mPoolsTable.GetValueOrDefault(name);

        public (int, int)? CountsOf(string name) =>
            PoolOf(name) is { } pool ? (pool.ActiveCount, pool.InactiveCount) : null;

        /// <summary>
        /// Lets "using" end the pools. The call reaches the inherited Dispose and not itself, since
        /// an explicit implementation cannot be called by its simple name.
        /// </summary>
        void IDisposable.Dispose() => Dispose();

        protected override Template? LoadObject(string name) => name == "missing" ? null : Template.Parse("{}");
    }
}
