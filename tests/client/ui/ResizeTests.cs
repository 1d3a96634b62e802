/*
 * Checks the UI layout after screen size changes: each test resizes the screen, steps the client
 * so that the layout catches up, then compares pixel positions with values worked out by hand.
 */
using System.Numerics;
using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Tests.Workshop;

namespace Lanes.Client.Tests;

public sealed class ResizeTests : ShopTest
{
    [Theory]
    [InlineData(600, 1000, 0.4f)]
    [InlineData(1024, 768, 0.4f)]
    [InlineData(3440, 900, 0)]
    public void AnOpenPanelStaysWholeAndClickableInAnyShape(int width, int height, float hiddenShareOfTab)
    {
        Screen.Resize(width, height);
        client.Step();

        // The largest 1334 by 750 shape that fits the screen, centred by the next two checks. At
        // 600 by 1000 the scale is min(0.45, 1.33) = 0.45, so the box is about 600 by 337 and the
        // root is expected to be 750 * 1000 / 337, about 2223 units high.
        Vector2 box = new Vector2(1334, 750) * Math.Min(width / 1334f, height / 750f);
        AssertNear((Screen.Size - box) / 2, PixelOf("Node_Center", 0, 0));
        AssertNear((Screen.Size + box) / 2, PixelOf("Node_Center", 1, 1));
        AssertNear(PixelOf("Node_Center", 0, 1), PixelOf("CenterL_TB", 0, 1));
        AssertNear(PixelOf("Node_Center", 1, 0), PixelOf("CenterB_LR", 1, 0));
        Assert.Equal(750 * height / box.Y, client.Eval<float>("Client.UIRoot.ScreenSize.Y"), 0.01f);
        Assert.Equal(hiddenShareOfTab, Part("LeftTab").Pivot.X, 0.001f);
        Tap("Buy");
        AssertHeard("shop Buy");
    }

    [Fact]
    public void APanelThatWasHiddenCatchesUpAndKeepsThePadding()
    {
        UIHelper.UIRoot!.SetScreenPadding(new Vector4(0.1f, 0, 0, 0));
        client.Step();
        AssertNear(Vector2.Zero, PixelOf("Layout", 0, 0));

        // The resize happens while the panel is inactive, so only the step after it is switched on
        // again can apply it. The left padding is a share of the width: 0.1 * 2000 = 200.
        Part("Shop").SceneObject.SetActive(false);
        Screen.Resize(2000, 750);
        client.Step();
        Part("Shop").SceneObject.SetActive(true);
        client.Step();
        AssertNear(new(200, 0), PixelOf("Layout", 0, 0));
    }

    [Theory]
    [InlineData(600, 1000, 60)]
    [InlineData(1334, 750, 40)]
    public void ABarStaysOverAStandingUnitThroughAResizeOrAZoom(int width, int height, float fieldOfView)
    {
        Camera camera = Camera.Main!;
        (camera.Orthographic, camera.FieldOfView) = (false, 60);
        Transform unit = new SceneObject("Unit").Transform;
        // Set in the camera's own space, ten units along its view axis.
        unit.Position = camera.Transform.TransformPoint(new Vector3(1, 2, 10));
        UIFollow3DTarget
            .Get(RectTransform.Create("Bar", UIHelper.RectCanvas3D).SceneObject)
            .SetFollowObject(unit, default);
        client.Step();

        Screen.Resize(width, height);
        camera.FieldOfView = fieldOfView;
        client.Step();
        AssertNear(camera.WorldToScreen(unit.Position).XY, PixelOf("Bar"));
    }
}
