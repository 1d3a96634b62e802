/*
 * Checks that hiding or stripping an element midway leaves no stale state: no offset from a shake,
 * no press or drag still held, no grey look taken for its own. The gesture tests press, then use
 * LetGoWhileHidden to release while the element is inactive and show it again.
 */
using System.Numerics;
using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Tests.Workshop;

namespace Lanes.Client.Tests;

/// <summary>Scripts hide elements in the middle of a gesture, and set them up before they were ever shown.</summary>
public sealed class HidingTests : ShopTest
{
    // Cut short by hiding the element, or by taking the shake off it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShakeThatIsCutShortLeavesTheElementInPlace(bool removed)
    {
        Vector3 origin = Part("Buy").LocalPosition;
        Script("Common.AddUIShake(object('Buy'), 1, 30, 10, nil); on('Buy', 'UIShake'):CallShake()");
        client.Run(0.3f);
        if (removed)
            Part("Buy").RequireComponent<UIShake>().DestroyNow();
        else
            Part("Buy").SceneObject.SetActive(false);
        client.Run(1);
        // Compared without tolerance, after a further second: the exact starting position must be
        // restored and nothing may move it later.
        Assert.Equal(origin, Part("Buy").LocalPosition);
    }

    [Fact]
    public void ACardHiddenWhileHeldDoesNotComeBackHeld()
    {
        Script("Common.AddDragHandler(object('Title'), nil, tell 'long press', nil, nil, nil, nil)");
        client.Step();
        Hold(PixelOf("Title"));
        LetGoWhileHidden("Title");
        // Long enough for a long press, had the hold survived the hiding.
        client.Run(0.5f);
        AssertHeard("");
    }

    [Fact]
    public void AStripHiddenWhileDraggedGlidesAgain()
    {
        Hold(PixelOf("Strip"));
        client.Step();
        Input.Queue.MoveMouse(PixelOf("Strip") + new Vector2(30, 0));
        LetGoWhileHidden("Strip");
        // A strip that still believed itself dragged would not glide to the cell.
        Part("Strip").RequireComponent<CarouselImage>().MoveToIndex(1);
        client.Step(12);
        AssertNear(PixelOf("Strip"), PixelOf("Cell1"));
    }

    [Fact]
    public void AButtonGreyedBeforeItWasShownGetsItsOwnLookBack()
    {
        SceneObject late = AddToShop("""{ "active": false, "RectTransform": {}, "Image": {}, "UIScaleButton": {} }""");
        // Greyed while inactive, the button must not record the grey material as its own when
        // first shown.
        late.RequireComponent<UIScaleButton>().SetDisable(true);
        late.SetActive(true);
        late.RequireComponent<UIScaleButton>().SetDisable(false);
        Assert.Same(Material.Default, late.RequireComponent<Image>().Material);
    }

    private void LetGoWhileHidden(string part)
    {
        // Lets the press, and any queued move, take hold before the element disappears.
        client.Step();
        Part(part).SceneObject.SetActive(false);
        LetGo();
        client.Step();
        Part(part).SceneObject.SetActive(true);
    }
}
