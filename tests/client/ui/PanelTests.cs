/*
 * Plays the shop's panels from both sides: Lua chunks open, wire and move them, while taps and
 * drags at pixel positions stand for the player. Handlers in the scripts report what reached them,
 * and AssertHeard compares those reports in order, so a missing, doubled or misplaced event fails.
 * Layout is tested by resizing the screen or changing its padding and then stepping the client
 * before sizes and corners are read.
 */
using System.Numerics;
using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Tests.Workshop;

namespace Lanes.Client.Tests;

public sealed class PanelTests : ShopTest
{
    /// <summary>
    /// While the dialog is open, the first taps on Buy and Plain are not heard. Close ends the
    /// dialog, and the same two taps then reach the shop.
    /// </summary>
    [Fact]
    public void OnlyTheTopPanelTakesClicks()
    {
        Script("Screens.openDialog()");
        foreach (string part in (string[])["Buy", "Plain", "Close", "Buy", "Plain"])
            Tap(part);
        AssertHeard("dialog Close, shop Buy, shop button Plain");
    }

    [Fact]
    public void LayersKeepTheirDistanceToThePanelEvenWhileHidden()
    {
        Script("dialog = Screens.openDialog()");
        Assert.Equal(25, client.Eval<int>("dialog.top"));
        // At depth 3 the answer is 8, so the panel's highest layer stays five above it.
        Assert.Equal(8, client.Eval<int>("dialog.panel:SetPanelDepth(3, false)"));
        Assert.Equal(8, Part("Dialog").RequireComponent<UIPanel>().GetParentSortingOrder(Part("Layer")));
    }

    [Fact]
    public void ATriggersEventsReachTheTableInOrder()
    {
        // All ten event names get a handler, so an event that is absent from the expected list
        // really did not come. Each handler also checks that it is called on the table and with
        // Pad.
        Script(
            """
            local screen = {}
            for name in ("PointEnter PointExit Select PointDown PointUp BeginDrag Draging Drop EndDrag Click"):gmatch("%w+") do
                screen["On" .. name] = function(self, go) assert(self == screen and go.Name == "Pad"); hear(name) end
            end
            shop.panel:RegisterUIEvents(screen)
            """
        );
        // The pointer is released over Title, so Pad hears PointExit and EndDrag but neither Click
        // nor Drop. One frame of movement gives a single Draging.
        client.Drag(PixelOf("Pad"), PixelOf("Title"), frames: 1);
        AssertHeard("PointEnter, Select, PointDown, PointExit, BeginDrag, Draging, PointUp, EndDrag");
    }

    /// <summary>
    /// Registering the same table again replaces its handlers, so each tap is heard once. InitEvent
    /// adds to the button's wiring, so Plain is heard twice but Buy once. A panel that is not
    /// interactable passes nothing on.
    /// </summary>
    [Theory]
    [InlineData("shop.panel:RegisterUIEvents(shop)", "shop button Plain, shop Buy")]
    [InlineData("shop.panel:InitEvent()", "shop button Plain, shop button Plain, shop Buy")]
    [InlineData("shop.panel.interactable = false", "")]
    public void WiringAgainReplacesOrAdds(string chunk, string expected)
    {
        Script(chunk);
        Tap("Plain");
        Tap("Buy");
        AssertHeard(expected);
    }

    /// <summary>
    /// The design size is 1334 by 750, and the axis with room to spare grows. For 2340 by 1080 the
    /// width is 750 * 2340 / 1080 = 1625; a left padding of 0.05 leaves 1543.75, and half of what
    /// exceeds 1334 is 104.875.
    /// </summary>
    [Theory]
    [InlineData(1334, 750, 0, 1334, 750, 0, 0)]
    [InlineData(1024, 768, 0, 1334, 1000.5f, 0, 125.25f)]
    [InlineData(2340, 1080, 0.05f, 1625, 750, 104.875f, 0)]
    [InlineData(1334, 750, 0.9f, 1334, 750, 0, 0)]
    public void AnchorsShareOutTheScreen(
        int width,
        int height,
        float left,
        float x,
        float y,
        float spareX,
        float spareY
    )
    {
        Screen.Resize(width, height);
        UIHelper.UIRoot!.SetScreenPadding(new Vector4(left, -1, 0, 0));
        // The shop is opened again after the resize, so its anchors are worked out for the new
        // screen.
        Script("Screens.close(); shop = Screens.openShop()");
        client.Step(3);

        AssertNear(new(x, y), UIRoot.ScreenSize);
        AssertNear(new(spareX, spareY), new(Part("Node_Right").Size.X, Part("Node_Top").Size.Y));
        // A padding share counts up to 0.3, so 0.9 moves the layout by 0.3 of the width. The -1
        // passed as the second share pads nothing.
        AssertNear(new(width * Math.Min(left, 0.3f), 0), PixelOf("Layout", 0, 0));
        AssertNear(PixelOf("Node_Center", 0, 1), PixelOf("CenterL_TB", 0, 1));
        AssertNear(PixelOf("Node_Center", 1, 0), PixelOf("CenterB_LR", 1, 0));
        // Two checks in one: X is the right edge of the expanded strip, which must reach the full
        // width, and Y is replaced by the top of Node_Top, which must reach the full height.
        AssertNear(new(width, height), PixelOf("CenterT_ExpendLR", 1, 0) with { Y = PixelOf("Node_Top", 0, 1).Y });
    }

    // A script that works a share out of a missing inset gets 0 / 0.
    [Fact]
    public void APaddingThatIsNoNumberPadsNothing()
    {
        // NaN fails every comparison and passes through Math.Clamp unchanged, so limiting the
        // range alone would not stop it. The valid 0.1 beside it must still count, leaving 0.9 of
        // the width.
        UIHelper.UIRoot!.SetScreenPadding(new Vector4(float.NaN, 0.1f, 0, float.NaN));
        client.Step();

        Assert.Equal(0, UIHelper.UIRoot.left_padding);
        Assert.Equal(0, UIHelper.UIRoot.top_padding);
        AssertNear(new(1334 * 0.9f, 750), UIRoot.RenderSize);
        Tap("Buy");
        AssertHeard("shop Buy");
    }

    // The shares can also be written one by one; the next resize fits the screen with them.
    [Fact]
    public void APaddingWrittenAsNoNumberPadsNothingAfterAResize()
    {
        Script("Client.SceneObject.Find('UIRoot'):GetComponent('UIRoot').top_padding = 0 / 0");
        Screen.Resize(1024, 768);
        client.Step();

        // The height is 1334 * 768 / 1024 = 1000.5, with nothing taken off for the top.
        AssertNear(new(1334, 1000.5f), UIRoot.RenderSize);
        Tap("Buy");
        AssertHeard("shop Buy");
    }

    [Fact]
    public void AScriptHearsWhenThePanelHasSlidOut()
    {
        // The callback must wait for the slide: it is silent after 0.1 seconds, and when it has
        // been heard by 0.3 the title stands at its outer position.
        Script("shop.panel:PlayTweenOut(tell 'gone')");
        client.Run(0.1f);
        AssertHeard("");
        client.Run(0.2f);
        AssertHeard("gone");
        Assert.Equal(new Vector2(0, 450), Part("Title").AnchoredPosition);
    }

    // Each entry puts its node at its start as it begins, in the order of the list.
    [Fact]
    public void ANodeOfTwoTweensStartsWhereTheLaterEntryPutsIt()
    {
        RectTransform title = Part("Title");
        Part("Shop").RequireComponent<UIPanel>().anchors!.tweens =
        [
            new TweenNode
            {
                node = title,
                start = new(0, 600),
                end = new(0, 300),
                duration = 0.4f,
            },
            new TweenNode
            {
                node = title,
                start = new(0, 450),
                end = new(0, 300),
                duration = 0.2f,
            },
        ];
        Script("shop.panel:PlayTweenIn(tell 'in')");
        Assert.Equal(new Vector2(0, 450), title.AnchoredPosition);

        // At 0.3 seconds the shorter tween is over but the one of 0.4 is not, so the callback must
        // wait for the longest entry and not for the last in the list.
        client.Run(0.3f);
        AssertHeard("");
        client.Run(0.2f);
        AssertHeard("in");
    }

    [Fact]
    public void ScriptsTestScreenPointsAgainstRectangles()
    {
        Script("function inSlot(x) return Common.CheckInRectangle(shop:part('Slot'), Client.Vector2(x, 375)) end");
        // The slot's right edge lies between these two pixels.
        Assert.True(client.Eval<bool>("inSlot(1080) and not inSlot(1090)"));
        AssertNear(
            new(-997, -375),
            client.Eval<Vector2>("Client.CommonFunction.RelativeToRectangle(shop:part('Slot'), Client.Vector2(0, 0))")
        );
        // No rectangle contains no point: null gives false and does not throw.
        Assert.False(UIBase.CheckInRectangle(null, Vector2.Zero));
    }

    [Fact]
    public void ALiftedElementDrawsJustAboveItsPanel()
    {
        var element = Part("Buy").RequireComponent<UIBase>();
        element.SetOverlay(true);
        // The second call must change nothing: the order stays at 11 and is not raised again.
        element.SetOverlay(true);
        Assert.Equal(11, element.RequireComponent<Canvas>().SortingOrder);

        element.SetOverlay(false);
        // Lowered again, the button must still receive clicks.
        Tap("Buy");
        AssertHeard("shop Buy");
    }
}
