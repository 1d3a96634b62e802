using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>The scripts' operations on layers, lights and parents, on a small tree: root, child, grandchild.</summary>
public sealed class ObjectHelperTests : IDisposable
{
    private readonly HeadlessWorld world = new();
    private readonly SceneObject root = new("Root");
    private readonly SceneObject child = new("Child");
    private readonly SceneObject grandchild = new("Grandchild");

    public ObjectHelperTests()
    {
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);
    }

    public void Dispose()
    {
        Assert.Empty(world.Errors);
        world.Dispose();
    }

    [Fact]
    public void AnObjectOnTheLayerAlreadySetsItsChildrenOnlyWhenToldToComplete()
    {
        root.Layer = 5;
        root.EX_SetLayer(5, bSetAllChild: true, bComplete: false);
        Assert.Equal((5, 0, 0), Layers());

        root.EX_SetLayer(5, bSetAllChild: true, bComplete: true);
        Assert.Equal((5, 5, 5), Layers());

        root.EX_SetLayer(6, bSetAllChild: false, bComplete: true);
        Assert.Equal((6, 5, 5), Layers());
    }

    [Fact]
    public void AnInactiveChildKeepsItsLayerForItselfAndEverythingBelowIt()
    {
        child.SetActive(false);
        root.Transform.EX_SetActiveLayer(7);
        Assert.Equal((7, 0, 0), Layers());

        child.SetActive(true);
        root.Transform.EX_SetActiveLayer(7);
        Assert.Equal((7, 7, 7), Layers());
    }

    // An empty name between two bars adds nothing; a name that is no layer counts as layer 31.
    [Fact]
    public void LightsTakeTheMaskOfEveryNamedLayer()
    {
        Light own = root.AddComponent<Light>();
        Light below = grandchild.AddComponent<Light>();

        root.Ex_SetLightCullingMask("CharDisplay||NoSuchLayer");

        Assert.Equal((1 << LayerUtil.CharDisplay) | (1 << 31), own.CullingMask);
        Assert.Equal(own.CullingMask, below.CullingMask);
    }

    // The lights below an object whose parent is hidden are not active, though none of them is hidden itself: they took
    // the mask all the same.
    [Fact]
    public void LightsBelowAHiddenParentKeepTheirMask()
    {
        Light own = child.AddComponent<Light>();
        Light below = grandchild.AddComponent<Light>();
        root.SetActive(false);

        child.Ex_SetLightCullingMask("CharDisplay");

        Assert.Equal((1 << LayerUtil.CharDisplay, ~0), (own.CullingMask, below.CullingMask));
    }

    [Fact]
    public void TheSearchUpwardsLeavesTheObjectOutUnlessToldToLookAtItToo()
    {
        Light rootLight = root.AddComponent<Light>();
        Light childLight = child.AddComponent<Light>();

        Assert.Same(rootLight, child.EX_GetComponentInParent<Light>(containSelf: false));
        Assert.Same(childLight, child.EX_GetComponentInParent<Light>(containSelf: true));
        Assert.Null(root.EX_GetComponentInParent<Light>(containSelf: false));
    }

    private (int, int, int) Layers() => (root.Layer, child.Layer, grandchild.Layer);
}
