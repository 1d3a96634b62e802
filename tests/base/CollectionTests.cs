namespace Lanes.Base.Tests;

public sealed class CollectionTests
{
    [Fact]
    public void AMapDisposesWhatItReplacesOrRemovesOnce()
    {
        Registry map = Registry.Instance;
        Resource first = new(),
            second = new(),
            special = new SpecialResource();

        Assert.True(map.Put("special", special));
        Assert.True(map.Put("a", first));
        Assert.False(map.Put("a", first));
        Assert.Same(first, map.Get<Resource>());
        Assert.Null(map.Get<SpecialResource>("a"));
        Assert.True(map.Put("a", second));
        Assert.Equal((1, 0), (first.Disposals, second.Disposals));
        Assert.True(map.Del("a"));
        Assert.False(map.Del("a"));
        Registry.Instance.Clear();

        Assert.Equal((1, 1, 1), (first.Disposals, second.Disposals, special.Disposals));
        Assert.Empty(map.Keys);
    }

    // A value that takes itself out of the registry when it is disposed, as an owner that is done with it may.
    [Fact]
    public void ClearingDisposesEachValueOnceEvenWhenTheyTakeThemselvesOut()
    {
        Owned[] owned = [new("a"), new("b"), new("c")];
        foreach (Owned value in owned)
            Owners.Instance.Put(value.Key, value);

        Owners.Instance.Clear();

        Assert.Equal([1, 1, 1], owned.Select(value => value.Disposals));
        Assert.Empty(Owners.Instance.Keys);
    }

    // A value that puts itself back while it is disposed, as a cache that fills itself again may, beside one that puts
    // in a value of its own: each is disposed once, and the cleared registry is empty and starts afresh. The first
    // stops after a few puts, so that a registry that disposed it again and again still ends.
    [Fact]
    public void ClearingDisposesAValueThatPutsItselfBackOnceAndLeavesTheRegistryEmpty()
    {
        Returning returning = new("back");
        Resource fresh = new();
        Giving giving = new(fresh);
        Returners map = Returners.Instance;
        map.Put("back", returning);
        map.Put("giving", giving);

        map.Clear();

        Assert.Equal((1, 1, 1), (returning.Disposals, giving.Disposals, fresh.Disposals));
        Assert.Empty(map.Keys);
        foreach (string key in new[] { "x", "y", "z" })
            map.Put(key, new Resource());
        Assert.Equal(["x", "y", "z"], map.Keys);
        map.Clear();
    }

    // Clearing disposes what each key holds, as removing the keys one by one would: a value held under two keys is
    // disposed for each of them.
    [Fact]
    public void ClearingDisposesAValueHeldUnderTwoKeysForEachKey()
    {
        Resource shared = new(),
            alone = new();
        Pairs.Instance.Put("first", shared);
        Pairs.Instance.Put("alone", alone);
        Pairs.Instance.Put("second", shared);

        Pairs.Instance.Clear();

        Assert.Equal((2, 1), (shared.Disposals, alone.Disposals));
        Assert.Empty(Pairs.Instance.Keys);
    }

    // As every map keyed by id: a value put after a removal takes the place of the one removed last.
    [Fact]
    public void AValuePutAfterARemovalTakesTheRemovedOnesPlace()
    {
        List<Resource> disposed = [];
        Resource early = new SpecialResource { Disposed = disposed },
            middle = new SpecialResource { Disposed = disposed },
            plain = new Resource { Disposed = disposed },
            late = new SpecialResource { Disposed = disposed };
        Shelf map = Shelf.Instance;
        map.Put("early", early);
        map.Put("middle", middle);
        map.Put("plain", plain);
        map.Del("early");
        map.Put("late", late);

        Assert.Equal(["late", "middle", "plain"], map.Keys);
        Assert.Same(late, map.Get<SpecialResource>());
        map.Clear();
        Assert.Equal([early, late, middle, plain], disposed);
    }

    // Each put after removals takes the place of the key removed last of those still free; once none is free the puts go
    // to the end, past any growth of the map. A cleared map is empty: what is put next comes in the order it is put.
    [Fact]
    public void PutsAfterSeveralRemovalsFillTheFreedPlacesNewestFirstAndAClearedMapStartsAfresh()
    {
        Rack map = Rack.Instance;
        foreach (string key in new[] { "a", "b", "c", "d", "e" })
            map.Put(key, new Resource());
        map.Del("b");
        map.Del("d");
        map.Put("f", new Resource());
        map.Put("g", new Resource());
        map.Del("e");
        map.Put("h", new Resource());
        string[] more = [.. Enumerable.Range(0, 40).Select(i => $"m{i}")];
        foreach (string key in more)
            map.Put(key, new Resource());

        Assert.Equal(["a", "g", "c", "f", "h", .. more], map.Keys);

        map.Clear();
        foreach (string key in new[] { "x", "y", "z" })
            map.Put(key, new Resource());
        map.Del("y");
        map.Put("w", new Resource());

        Assert.Equal(["x", "w", "z"], map.Keys);
        map.Clear();
    }

    [Fact]
    public void ALinkListWalksAKeysValuesNewestFirst()
    {
        var list = new GraphLinkList<string, int>();
        list.Add("a", 1);
        list.Add("b", 2);
        list.Add("a", 3);

        Assert.Equal([3, 1], Walk("a"));
        Assert.Equal([2], Walk("b"));
        Assert.Empty(Walk("c"));
        Assert.Equal(-1, list.GetNextID(3));

        IEnumerable<int> Walk(string key)
        {
            for (int id = list.GetFirstID(key); list.GetValueByID(id, out int value); id = list.GetNextID(id))
                yield return value;
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 10)]
    public void AddRangeReplacesOnlyWhenAsked(bool replace, int expected)
    {
        var map = new Dictionary<string, int> { ["a"] = 1 }.AddRange([new("a", 10), new("b", 20)], replace);
        Assert.Equal((expected, 20, -1, 2), (map["a"], map["b"], map.GetValue("c", -1), map.Count));
    }

    private class Resource : IDisposable
    {
        public int Disposals { get; private set; }

        public List<Resource>? Disposed { get; init; }

        public virtual void Dispose()
        {
            Disposals++;
            Disposed?.Add(this);
        }
    }

    private sealed class SpecialResource : Resource;

    private sealed class Owned(string key) : Resource
    {
        public string Key => key;

        public override void Dispose()
        {
            base.Dispose();
            if (Owners.Instance.Get(key) == this)
                Owners.Instance.Del(key);
        }
    }

    private sealed class Returning(string key) : Resource
    {
        public override void Dispose()
        {
            base.Dispose();
            if (Disposals <= 5)
                Returners.Instance.Put(key, this);
        }
    }

    private sealed class Giving(Resource given) : Resource
    {
        public override void Dispose()
        {
            base.Dispose();
            Returners.Instance.Put("given", given);
        }
    }

    private sealed class Returners : Map<Returners, string, Resource>
    {
        private Returners() { }
    }

    private sealed class Owners : Map<Owners, string, Owned>
    {
        private Owners() { }
    }

    private sealed class Registry : Map<Registry, string, Resource>
    {
        private Registry() { }
    }

    private sealed class Shelf : Map<Shelf, string, Resource>
    {
        private Shelf() { }
    }

    private sealed class Pairs : Map<Pairs, string, Resource>
    {
        private Pairs() { }
    }

    private sealed class Rack : Map<Rack, string, Resource>
    {
        private Rack() { }
    }
}
