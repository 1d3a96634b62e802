/*
 * Checks what a button reports and how it looks through taps, drags, holds and lost touches, and
 * how an overlay rises and drops. The constructor ties the events of Buy to words in a log, a test
 * then plays touches frame by frame, and AssertHeard compares the words in order. A second
 * AssertHeard in a test expects just what was heard since the one before.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Tests.Workshop;

namespace Lanes.Client.Tests;

public sealed class PressButtonTests : ShopTest
{
    /// <summary>
    /// The test framework builds a new instance for each case, so this wiring starts afresh every
    /// time. The variable buy is global because later scripts use it; the "shop Buy" entries come
    /// from the shop, not from these handlers.
    /// </summary>
    public PressButtonTests() =>
        Script(
            """
            buy = on("Buy", "UIScaleButton")
            Common.AddClickHandler(object("Buy"), tell "click")
            buy:SetPressEvent(tell "press")
            buy:SetPressUpEvent(tell "up")
            buy:SetDoubleClickEvent(tell "double")
            buy:SetLongPressEvent(tell "long")
            local function moved(what) return function(_, delta) hear(("%s %.0f"):format(what, delta.X)) end end
            buy:SetDragEvent(moved "begin", moved "drag", tell "end")
            """
        );

    /// <summary>
    /// Over two frames, 40 pixels make 20 a frame, past sixteen at the first. The handlers hear the
    /// delta of a frame, not the total, and a drag finishes with "end" in place of "click" and
    /// "up".
    /// </summary>
    [Theory]
    [InlineData(0, "press, shop Buy, click, up")]
    [InlineData(6, "press, shop Buy, click, up")]
    [InlineData(40, "press, begin 20, drag 20, end")]
    public void ATouchIsATapUntilItHasMovedSixteenPixels(float travel, string expected)
    {
        client.Drag(PixelOf("Buy"), PixelOf("Buy") + new Vector2(travel, 0), frames: 2);
        AssertHeard(expected);
    }

    [Fact]
    public void AButtonStillClicksAfterTheGameHasBeenOpenForWeeks()
    {
        // Four weeks on the menu, or a machine that slept as long between two frames.
        FrameTime.Advance(28 * 24 * 3600);
        client.Step();

        client.Click(PixelOf("Buy"));
        // Ten frames are a third of a second, long enough that the second click is not taken for a
        // double click.
        client.Step(10);
        client.Click(PixelOf("Buy"));
        AssertHeard("press, shop Buy, click, up, press, shop Buy, click, up");
    }

    [Fact]
    public void AQuickSecondPressIsADoubleClickAndNoClick()
    {
        client.Click(PixelOf("Buy"));
        client.Click(PixelOf("Buy"));
        AssertHeard("press, shop Buy, click, up, double, up");
    }

    // A frame is a thirtieth of a second: presses that far apart are no double click, yet a release within 0.15 s
    // of the last click makes none.
    [Theory]
    [InlineData("", 4, "press, shop Buy, click, up, press, up")]
    [InlineData("buy:SetDisableEvent(true)", 4, "shop Buy, click")]
    [InlineData("", 6, "press, shop Buy, click, up, press, shop Buy, click, up")]
    public void AReleaseSoonAfterAClickIsNone(string chunk, int framesBetweenPresses, string expected)
    {
        Script(chunk);
        // Despite its name, held counts the frames run after the release. With the one frame of
        // the press, a value of 4 puts both presses and both releases 4 / 30 = 0.133 s apart,
        // under the 0.15 s; 6 makes 0.2 s, and the second click counts.
        foreach (int held in (int[])[framesBetweenPresses - 1, 10])
        {
            Input.Queue.SetTouch(1, PixelOf("Buy"), down: true);
            client.Step();
            Input.Queue.SetTouch(1, PixelOf("Buy"), down: false);
            client.Step(held);
        }
        AssertHeard(expected);
    }

    [Fact]
    public void AHeldButtonShrinksFiresOnceAndSpringsBackWithoutAClick()
    {
        Hold(PixelOf("Buy"));
        client.Run(1.1f);
        AssertHeard("press");
        Assert.Equal(0.9f, Part("Buy").LocalScale.X);

        client.Run(2);
        LetGo();
        client.Run(0.3f);
        // The long press fires between 1.1 and 3.1 s of holding, once however long the hold goes
        // on, and the release after it gives "up" but no click.
        AssertHeard("long, up");
        Assert.Equal(Vector3.One, Part("Buy").LocalScale);
    }

    [Fact]
    public void ALostTouchEndsThePressWithoutAClick()
    {
        // Two fingers that leave together are never seen as one that ends.
        Input.Queue.SetTouch(1, PixelOf("Buy"), down: true);
        client.Step();
        Input.Queue.SetTouch(2, Vector2.Zero, down: true);
        client.Step();
        Input.Queue.SetTouch(1, PixelOf("Buy"), down: false);
        Input.Queue.SetTouch(2, Vector2.Zero, down: false);
        // Two seconds would be time enough for a long press, so hearing no "long" shows that the
        // press has ended.
        client.Run(2);
        Tap("Sold");

        AssertHeard("press, up, shop Sold");
        Assert.Equal(Vector3.One, Part("Buy").LocalScale);
    }

    [Fact]
    public void AFailingClickDoesNotSwallowTheNextTouch()
    {
        client.AllowError("no gold");
        Script("buy:SetClickEvent(function() error('no gold') end)");
        Tap("Buy");
        Tap("Sold");
        // The error cuts Buy's release short, so neither "click" nor "up" is heard, yet Sold must
        // still get its tap.
        AssertHeard("press, shop Buy, shop Sold");
        Assert.Single(client.Errors);
    }

    [Fact]
    public void AButtonGivenNoSoundStillClicks()
    {
        client.AllowError("没有找到音频的配置！");
        Script("buy:SetSoundID(nil)");
        Tap("Buy");
        AssertHeard("press, shop Buy, click, up");
    }

    [Fact]
    public void AButtonMayHideItselfWhenAnotherIsPressed()
    {
        // Buy goes inactive while the buttons are still being told of the press; Sold, told after
        // it, must not be skipped.
        Script(
            """
            buy:SetPressOtherEvent(function(hit) hear("buy saw " .. hit.Name); object("Buy"):SetActive(false) end)
            on("Sold", "UIScaleButton"):SetPressOtherEvent(function(hit) hear("sold saw " .. hit.Name) end)
            """
        );
        Tap("Title");
        AssertHeard("buy saw Title, sold saw Title");
    }

    [Fact]
    public void GreyIsOnlyALookAndComesOffAgain()
    {
        Image image = Part("Sold").RequireComponent<Image>();
        Assert.Equal("Game/UI/Gray", image.Material.Shader.Name);
        Tap("Sold");
        AssertHeard("shop Sold");

        Script("local sold = on('Sold', 'UIScaleButton'); sold:SetDisable(true); sold:SetDisable(false)");
        // Undoing the disabled look must give back the shared default material itself, not the
        // grey one that Sold started with.
        Assert.Same(Material.Default, image.Material);
    }

    [Fact]
    public void AnOverlayRisesOnAClickAndDropsOnAPressElsewhere()
    {
        SceneObject menu = AddToShop("""{ "name": "Menu", "RectTransform": {}, "Image": {}, "UIOverlay": {} }""");
        Script("on('Menu', 'UIOverlay'):SetOverlayEvent(function(up) hear(tostring(up)) end)");

        Tap("Menu");
        Tap("Menu");
        // The second tap neither reports again nor raises the order further.
        Assert.Equal(11, menu.RequireComponent<Canvas>().SortingOrder);
        Tap("Title");
        Assert.Null(menu.GetComponent<Canvas>());
        AssertHeard("true, false");
    }

    // The drop is under way until its function has been told: a lift asked for from there is none.
    [Fact]
    public void AnOverlayThatItsFunctionLiftsAsItDropsStaysDown()
    {
        SceneObject menu = AddToShop("""{ "name": "Menu", "RectTransform": {}, "Image": {}, "UIOverlay": {} }""");
        Script(
            """
            local menu = on('Menu', 'UIOverlay')
            menu:SetOverlayEvent(function(up) hear(tostring(up)); if not up then menu:OvershowUI() end end)
            """
        );

        Tap("Menu");
        Tap("Title");
        Assert.Null(menu.GetComponent<Canvas>());
        AssertHeard("true, false");
        // The refusal lasts no longer than the drop: a later tap lifts the menu again.
        Tap("Menu");
        Assert.Equal(11, menu.RequireComponent<Canvas>().SortingOrder);
        AssertHeard("true");
    }
}
