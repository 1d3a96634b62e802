using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class MinimapTests
{
    // The flags grow with the lanes, 25 for each, and shrink to 0.6 with more than one; their width undoes the stretch of
    // the picture, (112 / 16) / (274.49 / 56.18), after that. Two lanes put the camera a quarter of the view off the middle.
    [Theory]
    [InlineData(1, 25, 1, 0)]
    [InlineData(2, 50, 0.6f, 4)]
    [InlineData(3, 75, 0.6f, 0)]
    public void The_flags_are_scaled_for_the_lanes_and_the_picture(float lanes, float scale, float fit, float shift)
    {
        (Vector2 view, Vector2 picture) = (new(112, 16), new(274.49f, 56.18f));
        using var world = new HeadlessWorld();
        var rig = new SceneObject("minimap").AddComponent<MinimapController>();
        rig.renderCamera = new SceneObject("eye").AddComponent<Camera>();
        rig.InitMapParams(null, view, picture, lanes);

        float stretch = view.X / view.Y / (picture.X / picture.Y);
        Assert.Equal(new Vector3(scale * stretch, scale, scale), rig.relativeScale);
        Assert.Equal(fit, rig.fitScaleByLine);
        Assert.Equal(new Vector3(0, 0, shift), rig.renderCamera.Transform.LocalPosition);
    }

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
