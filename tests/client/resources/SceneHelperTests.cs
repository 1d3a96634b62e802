using Engine.GameScene;
using Engine.Optimization.ViewCulling;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class SceneHelperTests
{
    [Fact]
    public void AListedObjectIsFoundAndTellsWhenItEntersAndLeavesTheView()
    {
        using var world = new HeadlessWorld();
        TypeCatalog.Register(typeof(SceneController).Assembly);
        SceneObject root = Template
            .Parse(
                """
                { "SceneController": { "nodeRefs": [{ "name": "box", "go": "eye" }, { "name": "box", "go": "box" }, { "go": "eye" }] },
                  "children": [
                    { "name": "eye", "Camera": {} },
                    { "name": "box", "position": [0, 0, 5], "MeshRenderer": { "mesh": "quad" }, "PrefabLightmapSetting": { "lightmapIndex": 3 } } ] }
                """
            )
            .Instantiate();
        SceneObject box = Assert.Single(root.RequireComponent<SceneController>().GetNodeRefs()).Value!;
        List<bool> seen = [];
        box.AddComponent<Watcher>().updateVisibleEvent += seen.Add;

        world.Step(4);
        box.Transform.Position = new(0, 0, -50);
        world.Step(4);

        Assert.Equal([true, false], seen);
        Assert.Equal(3, box.RequireComponent<Renderer>().Lightmap.Index);
    }

    [Fact]
    public void AnObjectHiddenInViewLeavesItAndComesBackWhenShown()
    {
        using var world = new HeadlessWorld();
        SceneObject root = Template
            .Parse(
                """
                { "children": [
                    { "name": "eye", "Camera": {} },
                    { "name": "box", "position": [0, 0, 5], "MeshRenderer": { "mesh": "quad" } } ] }
                """
            )
            .Instantiate();
        SceneObject box = root.Transform.Find("box")!.SceneObject;
        var watcher = box.AddComponent<Watcher>();
        List<bool> seen = [];
        watcher.updateVisibleEvent += seen.Add;

        world.Step(4);
        box.SetActive(false);
        world.Step(4);
        Assert.False(watcher.visible);
        box.SetActive(true);
        world.Step(4);

        Assert.Equal([true, false, true], seen);
    }

    [Theory]
    [InlineData("""{ "SceneController": { "nodeRefs": null } }""", null)]
    [InlineData("""{ "SceneController": { "nodeRefs": [null, { "name": "self", "go": "." }, null] } }""", "self")]
    public void AListOrAnEntryLeftEmptyNamesNothing(string template, string? listed)
    {
        using var world = new HeadlessWorld();
        TypeCatalog.Register(typeof(SceneController).Assembly);
        SceneObject root = Template.Parse(template).Instantiate();
        var controller = root.RequireComponent<SceneController>();

        Assert.Equal(listed is null ? [] : [listed], controller.GetNodeRefs().Keys);
        Assert.Null(controller.GetNodeRef("other"));
        Assert.Null(controller.GetNodeRef(null));
    }

    private sealed class Watcher : ViewCulling
    {
        protected override void OnEnterViewPort() => Assert.True(visible);

        protected override void OnLeaveViewPort() => Assert.False(visible);
    }
}
