/*
 * Checks how scene objects learn that they enter or leave a camera's view, and how a scene
 * controller turns its list of named references into a lookup. The view tests build a small scene
 * from a JSON template inside a HeadlessWorld, attach a Watcher and collect what
 * updateVisibleEvent raises while the world is stepped. The subscription has to come before the
 * first step, since the list holds only what is raised after it. The lists are compared whole, so
 * a missing or repeated event fails the test.
 */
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
        // The template names SceneController, so its assembly is registered before parsing; the
        // tests whose templates hold just Camera and MeshRenderer do without this.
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
        // Three entries leave one reference: the second "box" wins over the first, so the value is
        // the box and not the eye, and the entry without a name is dropped.
        SceneObject box = Assert.Single(root.RequireComponent<SceneController>().GetNodeRefs()).Value!;
        List<bool> seen = [];
        box.AddComponent<Watcher>().updateVisibleEvent += seen.Add;

        world.Step(4);
        // The camera stands at the origin and looks along +z, so z = 5 was in front of it and z =
        // -50 is behind it.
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
        // Deactivating the object must clear the flag as well as raise the event, although the
        // object has not moved.
        Assert.False(watcher.visible);
        box.SetActive(true);
        world.Step(4);

        Assert.Equal([true, false, true], seen);
    }

    // A view that shows no pixel, or a place that is no place, puts nothing in view; the far plane still bounds it. A
    // turned camera makes the sides of a view of no angle, height or depth endless without a number that is none.
    [Theory]
    [InlineData("no viewport", 5f, true)]
    [InlineData("no angle, turned", 5f, true)]
    [InlineData("no height, turned", 5f, true)]
    [InlineData("no depth, turned", 5f, true)]
    [InlineData("turned", 5f, false)]
    [InlineData("a fraction of a pixel", 5f, false)]
    [InlineData("no angle", 5f, true)]
    [InlineData("no height", 5f, true)]
    [InlineData("no depth", 5f, true)]
    [InlineData("", float.NaN, true)]
    [InlineData("", 1005f, true)]
    [InlineData("", 999.5f, false)]
    public void OnlyWhatSomeCameraCanShowIsInView(string view, float distance, bool hidden)
    {
        using var world = new HeadlessWorld();
        SceneObject root = Template
            .Parse(
                """
                { "children": [
                    { "name": "eye", "Camera": {} },
                    { "name": "box", "MeshRenderer": { "mesh": "quad" } } ] }
                """
            )
            .Instantiate();
        var camera = root.Transform.Find("eye")!.SceneObject.RequireComponent<Camera>();
        // The case name carries two settings: "no angle, turned" rotates the camera and then, with
        // the suffix cut off, selects "no angle". Plain "turned" has no comma to match, so it
        // stays whole, selects no case and keeps the camera's other settings.
        bool turned = view.EndsWith("turned", StringComparison.Ordinal);
        if (turned)
            camera.Transform.EulerAngles = new(20, 30, 0);
        switch (view.Replace(", turned", ""))
        {
            case "no viewport":
                camera.Viewport = new Rect(0.5f, 0.5f, 0, 0);
                break;
            // The viewport is given in fractions of the screen, hence the divisions. Across, the
            // edges lie at 666.3 and 666.9 pixels, which round to 666 and 667; down, 374.3 and
            // 374.9 round to 374 and 375.
            case "a fraction of a pixel":
                // Its edges round to one whole pixel on the screen, so it still shows one.
                camera.Viewport = new Rect(
                    666.3f / Screen.Width,
                    374.3f / Screen.Height,
                    0.6f / Screen.Width,
                    0.6f / Screen.Height
                );
                break;
            case "no angle":
                camera.FieldOfView = 0;
                break;
            case "no height":
                (camera.Orthographic, camera.OrthographicSize) = (true, 0);
                break;
            case "no depth":
                camera.Far = camera.Near;
                break;
        }
        SceneObject box = root.Transform.Find("box")!.SceneObject;
        // A turned camera gets the box straight ahead of it, so its rotation alone cannot put the
        // box out of view.
        box.Transform.Position = turned ? camera.Transform.Forward * distance : new(0, 0, distance);
        List<bool> seen = [];
        box.AddComponent<Watcher>().updateVisibleEvent += seen.Add;

        world.Step(4);

        // A box that is hidden from the start raises no event at all, not even false, because its
        // state never changes.
        Assert.Equal(hidden ? [] : [true], seen);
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

        // Null entries around "self" are skipped without losing it, and a null list acts as an
        // empty one.
        Assert.Equal(listed is null ? [] : [listed], controller.GetNodeRefs().Keys);
        Assert.Null(controller.GetNodeRef("other"));
        Assert.Null(controller.GetNodeRef(null));
    }

    /// <summary>
    /// Checks that visible already holds the new state when the enter and leave callbacks run, so a
    /// callback may rely on it.
    /// </summary>
    private sealed class Watcher : ViewCulling
    {
        protected override void OnEnterViewPort() => Assert.True(visible);

        protected override void OnLeaveViewPort() => Assert.False(visible);
    }
}
