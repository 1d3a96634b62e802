/*
 * Checks where interface elements end up: beside a target, at the screen's edges, over scene
 * objects, under a mask or after a shake. A test changes a position, a size or a script setting,
 * runs frames where needed, and compares pixels, pivots or material values with numbers worked out
 * by hand. Pixels count from the bottom left, on a screen of 1334 by 750 unless the test resizes
 * it.
 */
using System.Numerics;
using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Tests.Workshop;

namespace Lanes.Client.Tests;

public sealed class PlacementTests : ShopTest
{
    private static readonly Vector2 ScreenMiddle = new(667, 375);

    /// <summary>
    /// In the first row there is room to the right and below, so the element's bottom right corner
    /// (1, 0) meets the tip's top left (0, 1). At x -20 the tip turns left, at y 20 it goes above.
    /// </summary>
    [Theory]
    [InlineData(-600, 300, 1, 0)]
    [InlineData(-20, 300, 0, 0)]
    [InlineData(-600, 20, 1, 1)]
    [InlineData(-20, 20, 0, 1)]
    public void ATipTakesACornerWhereItFits(float x, float y, float cornerX, float cornerY)
    {
        Part("Help").AnchoredPosition = new Vector2(x, y);
        Script("on('Tip', 'UIRectAdapte'):SetAdapteUI(shop:part('Help'), shop:part('Tip'), 7)");
        AssertNear(PixelOf("Help", cornerX, cornerY), PixelOf("Tip", 1 - cornerX, 1 - cornerY));
    }

    [Fact]
    public void ABoxWrapsItsChildrenAndTurnsAwayFromTheEdge()
    {
        var box = AddToShop(
                """
                { "name": "Box", "RectTransform": {}, "CanvasGroup": {}, "UIRectInner": {}, "children": [
                  { "name": "Low", "RectTransform": { "anchoredPosition": [-100, 0] } },
                  { "name": "High", "RectTransform": { "anchoredPosition": [100, 50] } } ] }
                """
            )
            .RequireComponent<UIRectInner>();
        box.SetInnerRect(Part("Node_Center"), 10);
        box.SetTarget(Part("Help"));
        client.Step(2);

        // Children of 100 by 100 centred at (-100, 0) and (100, 50) span -150 to 150 and -50 to
        // 100; the 10 passed to SetInnerRect adds nothing.
        AssertNear(new(300, 150), box.RectTransform.Size);
        AssertNear(PixelOf("Help", 0, 1), PixelOf("Box", 1, 0));
        AssertNear(PixelOf("Low", 0, 0), PixelOf("Box", 0, 0));
        Assert.Equal(3, box.GetCornerIndex());
    }

    /// <summary>
    /// For a tab 200 wide with 0.4 of it hidden, 1434 leaves a margin of (1434 - 1334) / 2 = 50 a
    /// side, and (80 - 50) / 200 = 0.15. At 2000 the margin of 333 exceeds the 80, and the share
    /// stops at 0.
    /// </summary>
    [Theory]
    [InlineData(1334, 0.4f)]
    [InlineData(1434, 0.15f)]
    [InlineData(2000, 0)]
    public void BothEdgesHideTheSameShare(int width, float hidden)
    {
        Screen.Resize(width, 750);
        Script("Screens.close(); shop = Screens.openShop()");
        client.Step();
        AssertNear(new(hidden, 1 - hidden), new(Part("LeftTab").Pivot.X, Part("RightTab").Pivot.X), 0.001f);
    }

    // In single precision, as the rule has it: the hidden width less the margin, over the width.
    [Theory]
    [InlineData(1434, 200, 0.6f)]
    [InlineData(1480, 200, 0.6f)]
    [InlineData(1400, 200, 0.6f)]
    public void AnEdgeWidgetHidesWhatItsWidthLeavesBeyondTheMargin(int screenWidth, float width, float shown)
    {
        Screen.Resize(screenWidth, 750);
        Script("Screens.close(); shop = Screens.openShop()");
        client.Step();

        // The equality below has no tolerance, so rounding must match too: keep the division by
        // 750 and the multiplication back. At 1480 the margin is 73 and beyond is (80 - 73) / 200
        // = 0.035.
        float aspect = (float)screenWidth / 750;
        float margin = (aspect * 750 - 1334) * 0.5f;
        float beyond = (width * (1 - shown) - margin) / width;
        Assert.Equal(beyond, Part("LeftTab").Pivot.X);
        Assert.Equal(1 - beyond, Part("RightTab").Pivot.X);
    }

    /// <summary>
    /// The rule divides by the width, so at 2000 pixels a width of -50 would give (-20 - 333) /
    /// -50, about 7.06, and 0 would divide by zero. Both must hide nothing instead.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-50)]
    public void AnEdgeWidgetOfNoWidthHidesNothingOnAWideScreen(float width)
    {
        Part("LeftTab").SizeDelta = Part("RightTab").SizeDelta = new Vector2(width, 100);
        Screen.Resize(2000, 750);
        client.Step();
        AssertNear(new(0, 1), new(Part("LeftTab").Pivot.X, Part("RightTab").Pivot.X), 0.001f);
    }

    [Fact]
    public void ABarFollowsItsUnitOutOfViewAndBackButNotWhileHidden()
    {
        AimSceneCamera();
        Transform unit = new SceneObject("Unit").Transform;
        var bar = UIFollow3DTarget.Get(RectTransform.Create("Bar", UIHelper.RectCanvas3D).SceneObject);
        bar.SetFollowObject(unit, Vector3.UnitY * 2);

        // The view reaches 667 / 37.5, about 17.8 units, to either side, so 30 and 40 are both
        // outside it. At 40 the bar is expected where the step before left it, so the order of the
        // steps matters.
        foreach ((float unitX, float barX) in ((float, float)[])[(4, 4), (30, 30), (40, 30), (-2, -2)])
        {
            unit.Position = Vector3.UnitX * unitX;
            client.Step();
            AssertNear(ScreenMiddle + new Vector2(barX, 2) * 37.5f, PixelOf("Bar"));
        }

        (bar.Transform.LocalScale, unit.Position) = (Vector3.Zero, Vector3.Zero);
        client.Step();
        // Had the hidden bar followed, x would be 0; it keeps the last step's (-2, 2) * 37.5.
        AssertNear(new(-75, 75), bar.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void FollowersKeepUpWithAMovingCamera()
    {
        Transform camera = AimSceneCamera();
        Script(
            """
            local root, node = Client.Engine.UIFrame.UIHelper.UIRoot, shop:part("Node_Center")
            Common.FollowObject(object("Buy"), Client.SceneObject("Unit"), root, node, Client.Vector3(0, 20, 0))
            Common.FollowPosition(object("Sold"), Client.Vector3(2, 0, 0), root, node, Client.Engine.UIFrame.UIFollowAxis.FollowX)
            """
        );
        camera.Position += new Vector3(4, 2, 0);
        client.Step();
        // The camera's move shifts the unit by (-4, -2) * 37.5 = (-150, -75); the 20 is added in
        // pixels, not units, which gives -55.
        AssertNear(ScreenMiddle + new Vector2(-150, -55), PixelOf("Buy"));
        AssertNear(ScreenMiddle + new Vector2(-75, 10), PixelOf("Sold"));
    }

    [Fact]
    public void TheMaskMapsItsHoleOverTheTargetAndHasNoneWithout()
    {
        Script("guide = Screens.open('Guide', {}).object:GetComponent('UIMaskBoard')");
        client.Step(2);
        Image board = Part("Guide").RequireComponent<Image>();
        Material first = board.Material;
        Assert.Equal(Vector2.Zero, first.GetTextureScale("_MaskShape"));

        (Part("Slot").AnchoredPosition, Part("Slot").SizeDelta) = (new(200, 0), new(100, 50));
        Script("guide:SetTarget(object('Slot'), nil)");
        client.Step(2);
        // The scale is the screen over the hole, 1334 / 100 and 750 / 50. The offset is the hole's
        // lower left corner, (817, 350), over its size and negated.
        AssertNear(new(13.34f, 15), board.Material.GetTextureScale("_MaskShape"), 0.001f);
        AssertNear(new(-8.17f, -7), board.Material.GetTextureOffset("_MaskShape"), 0.001f);
        AssertNear(PixelOf("Slot", 0, 0), PixelOf("Trigger", 0, 0));
        Assert.True(first.IsDestroyed);
    }

    // A script may cut a hole of its own size, with no element under it: it is drawn where the trigger is.
    [Fact]
    public void TheMaskCutsAHoleOfTheTriggersSizeWithoutATarget()
    {
        Script("guide = Screens.open('Guide', {}).object:GetComponent('UIMaskBoard')");
        Script("guide:SetTarget(nil, nil); guide:SetTriggerRect(Client.Vector2(100, 50), Client.Vector2(200, 30))");
        client.Step(3);

        Material material = Part("Guide").RequireComponent<Image>().Material;
        Vector2 centre = PixelOf("Trigger") - PixelOf("Guide");
        AssertNear(new(13.34f, 15), material.GetTextureScale("_MaskShape"), 0.001f);
        AssertNear(
            new((-617 - centre.X) / 100, (-350 - centre.Y) / 50),
            material.GetTextureOffset("_MaskShape"),
            0.001f
        );
        AssertNear(PixelOf("Hole"), PixelOf("Trigger"));
    }

    [Fact]
    public void OverlappingShakesEndWhereTheFirstBegan()
    {
        Vector3 origin = Part("Buy").LocalPosition;
        Script("Common.AddUIShake(object('Buy'), 1, 30, 10, tell 'still'); on('Buy', 'UIShake'):CallShake()");
        client.Run(0.5f);
        Assert.NotEqual(origin, Part("Buy").LocalPosition);
        // This shake starts while the element is displaced: taking that place as its origin would
        // leave the element off for good. Each call still reports its own end.
        Script("on('Buy', 'UIShake'):CallShake()");
        client.Run(1.2f);

        Assert.Equal(origin, Part("Buy").LocalPosition);
        AssertHeard("still, still");
    }

    [Fact]
    public void AShakeThroughAResizeEndsAtTheElementsNewPlace()
    {
        Vector2 docked = Part("Help").AnchoredPosition;
        Script("Common.AddUIShake(object('Help'), 1, 30, 10, tell 'still'); on('Help', 'UIShake'):CallShake()");
        client.Run(0.5f);
        Screen.Resize(2000, 750);
        client.Run(1);

        AssertHeard("still");
        // The anchored offset must return exactly while the pixel place moves with the edge; a
        // place remembered from the screen's middle would fall 333 pixels short.
        AssertNear(docked, Part("Help").AnchoredPosition, 0);
        AssertNear(new(1980, 20), PixelOf("Help", 1, 0));
    }

    // Also in a game left open for four weeks, when a float of its seconds moves in quarters.
    [Theory]
    [InlineData(0)]
    [InlineData(28 * 24 * 3600)]
    public void ACurveShakeRidesOnOtherMovement(int secondsOpen)
    {
        LongOpen.Pass(secondsOpen);
        client.Run(1);
        Transform shaken = new SceneObject().AddComponent<Shake>().Transform;
        client.Run(0.14f);
        Assert.InRange(shaken.Position.Y, 0.35f, 0.4f);
        shaken.Position += Vector3.UnitY * 5;
        client.Run(1);
        // The 5 added in mid-shake survives because the shake takes back just its own offset;
        // restoring a remembered start would end at 0.
        Assert.Equal(5, shaken.Position.Y, 0.001f);
    }
}
