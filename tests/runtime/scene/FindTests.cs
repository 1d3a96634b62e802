/*
 * Checks which object SceneObject.Find picks for a path, and that looking allocates nothing. The
 * constructor builds the tree drawn above it for each test, with names that repeat on purpose; the
 * tag tells namesakes apart and is what the tests compare.
 */
namespace Lanes.Runtime.Tests;

public sealed class FindTests : IDisposable
{
    private readonly HeadlessWorld _world = new();

    // a (first)           a (kept across scenes)
    // ├ b (off)           └ b
    // ├ c                 d (off)
    // │ └ b                └ b
    // └ e
    public FindTests()
    {
        var first = Make("a", "first a", parent: null);
        Make("b", "off b", first).SceneObject.SetActive(false);
        Make("b", "b in c", Make("c", "c", first));
        Make("e", "e", first);
        var kept = Make("a", "kept a", parent: null);
        kept.SceneObject.KeepAcrossScenes();
        Make("b", "b in kept a", kept);
        var off = Make("d", "d", parent: null);
        Make("b", "b in d", off);
        // Only the parent is switched off; the b below it is out of reach merely because d is
        // inactive.
        off.SceneObject.SetActive(false);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// For a/b the first a has only an inactive b, so the search must go on to the next a. A
    /// leading slash ties the path to a root, which is why c/b is found and /c/b is not.
    /// </summary>
    [Theory]
    [InlineData("b", "b in c")]
    [InlineData("a", "first a")]
    [InlineData("a/b", "b in kept a")]
    [InlineData("c/b", "b in c")]
    [InlineData("/a/c/b", "b in c")]
    [InlineData("a/c/../e", "e")]
    [InlineData("/c/b", null)]
    [InlineData("d/b", null)]
    [InlineData("d", null)]
    [InlineData("nobody", null)]
    public void TheFirstActiveObjectInTheOrderOfTheScenesIsFound(string path, string? tag) =>
        Assert.Equal(tag, SceneObject.Find(path)?.Tag);

    [Fact]
    public void LookingAllocatesNothing()
    {
        string[] paths = ["b", "a/b", "/a/c/b", "nobody"];
        // One round beforehand keeps allocations made only on first use out of the count.
        foreach (var path in paths)
            SceneObject.Find(path);

        Allocations.StartFromNothing();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 100; round++)
            foreach (var path in paths)
                SceneObject.Find(path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static Transform Make(string name, string tag, Transform? parent)
    {
        var made = new SceneObject(name) { Tag = tag }.Transform;
        made.SetParent(parent, keepWorld: false);
        return made;
    }
}
