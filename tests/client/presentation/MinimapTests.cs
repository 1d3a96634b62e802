using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class MinimapTests
{
    [Theory]
    [InlineData(112f, 0f)] // A picture of endless height.
    [InlineData(0f, 0f)]
    [InlineData(1f, 1000f)] // Less than a pixel high.
    [InlineData(-112f, 16f)]
    public void A_view_that_no_picture_can_show_is_refused_and_the_map_keeps_drawing_into_its_own(
        float along,
        float across
    )
    {
        using var world = new HeadlessWorld();
        var rig = new SceneObject("minimap").AddComponent<MinimapController>();
        rig.renderCamera = new SceneObject("eye").AddComponent<Camera>();
        rig.InitMapParams(null, new Vector2(112, 16), new Vector2(560, 80), 2);
        RenderTexture picture = rig.RenderRT!;
        Vector3 eye = rig.renderCamera.Transform.LocalPosition;

        Assert.ThrowsAny<ArgumentException>(() =>
            rig.InitMapParams(null, new Vector2(along, across), new Vector2(560, 80), 2)
        );
        world.Step();

        Assert.True(picture);
        Assert.Same(picture, rig.RenderRT);
        Assert.Same(picture, rig.renderCamera.Target);
        Assert.Equal((new Vector2(112, 16), eye), (rig.MapRect, rig.renderCamera.Transform.LocalPosition));

        // A view of a new shape still takes the place of the old.
        rig.InitMapParams(null, new Vector2(56, 16), new Vector2(560, 80), 2);
        Assert.False(picture);
        Assert.Equal((400, 1400), (rig.RenderRT!.Width, rig.RenderRT.Height));
        Assert.Same(rig.RenderRT, rig.renderCamera.Target);
    }
}
