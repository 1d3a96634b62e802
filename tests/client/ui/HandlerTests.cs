/*
 * Drives a headless client through taps, drags, holds, focus loss and touches, and checks which
 * Lua functions answer and in what order. A test usually adds an element or scene object,
 * registers functions on it through the Common table in a Lua script, plays the input, and
 * compares what was heard with one comma-separated string. Input is queued and takes effect when
 * the client steps, so the steps between a press, a move and a release are part of what is tested.
 * PressSpell plays the gesture shared by the drag handler tests.
 */
using System.Numerics;
using Lanes.Runtime;
using static Lanes.Tests.Workshop;

namespace Lanes.Client.Tests;

/// <summary>
/// In the scripts, hear records a text and tell makes a function that records the given one.
/// AssertHeard takes the texts joined by a comma and a space, so a missing, extra or reordered call
/// fails the test.
/// </summary>
public sealed class HandlerTests : ShopTest
{
    [Fact]
    public void ACardIsDraggedOutOrDoubleClicked()
    {
        client.Drag(PixelOf("Card"), PixelOf("Slot"), frames: 100);
        AssertHeard("card true");
        Assert.Same(Part("Hand"), Part("Card").Parent);
        // The card stays a child of the hand though it now lies by the slot, so only its position
        // tells that it was dragged out.
        AssertNear(PixelOf("Slot"), PixelOf("Card"), tolerance: 14);

        client.Drag(PixelOf("Card"), PixelOf("Title"), frames: 100);
        // The pause sets the tap well apart from the press that began the drag. The drag ended
        // away from the slot and is told as false; one tap adds nothing to that, and the second
        // completes a double click, which is told as false too.
        client.Run(1.1f);
        Tap("Card");
        AssertHeard("card false");
        Tap("Card");
        AssertHeard("card false");
    }

    [Fact]
    public void ACardStaysPutWhileItsContainerIsEdgeOnToTheCamera()
    {
        Vector2 start = PixelOf("Card");
        Hold(start);
        client.Step();
        foreach (float travel in (float[])[30, 60])
        {
            // Two moves in separate frames get the drag under way, so that the position read next
            // is that of a card already following the pointer.
            Input.Queue.MoveMouse(start + new Vector2(travel, 0));
            client.Step();
        }
        Vector2 held = Part("Card").AnchoredPosition;

        // A quarter turn about the vertical axis lays the hand's plane along the line of sight,
        // where a pointer position no longer gives one usable point on it. The card has to keep
        // its last position instead of jumping.
        Part("Hand").LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Input.Queue.MoveMouse(start + new Vector2(120, 0));
        client.Step();
        Assert.Equal(held, Part("Card").AnchoredPosition);

        Part("Hand").LocalRotation = Quaternion.Identity;
        Input.Queue.MoveMouse(start + new Vector2(150, 0));
        client.Step();
        LetGo();
        client.Step();
        // The held position belongs to a travel of 60 and the last move to 150, so the card ends
        // 90 further on. The move to 120 made while edge-on must leave no offset behind.
        AssertNear(held + new Vector2(90, 0), Part("Card").AnchoredPosition, tolerance: 1);
    }

    [Theory]
    [InlineData("RegistLuaDoubleClickEvent(object('Card'), report)", "false")]
    [InlineData("RegistLuaDragoutEvent(object('Card'), shop:part('Hand'), shop:part('Slot'), report)", "true")]
    public void ACardMayAnswerToOneGestureOnly(string registration, string expected)
    {
        // The registration is pasted in after "Common.", and both gestures are then played
        // whichever was registered. Two taps give "false" from the double click, the drag into the
        // slot gives "true", and the gesture without a function must stay silent.
        Script($"local function report(inside) hear(tostring(inside)) end Common.{registration}");
        Tap("Card");
        Tap("Card");
        client.Drag(PixelOf("Card"), PixelOf("Slot"), frames: 100);
        AssertHeard(expected);
    }

    [Fact]
    public void HandlersAreHandedBackUntilTheyAreRemoved()
    {
        client.AllowError("Title DragHandler is null");
        // The table pairs each kind with the name its remover goes by: a 3DClick function is taken
        // off by RemoveMouseUpHandler. Every round leaves nil behind, so the order of pairs does
        // not matter. The drag handler's six functions come back as an array counted from zero, so
        // g, passed fifth, is at index 4.
        Script(
            """
            local go, f, g = object("Title"), tell "f", tell "g"
            assert(not pcall(Common.RemoveClickHandler, go))
            for kind, remove in pairs { Click = "Click", ["3DClick"] = "MouseUp", Slider = "Slider" } do
                local get = Common["Get" .. kind .. "Handler"]
                assert(get(go) == nil, kind)
                Common["Add" .. kind .. "Handler"](go, f)
                assert(get(go) == f, kind)
                Common["Remove" .. remove .. "Handler"](go)
                assert(get(go) == nil, kind)
            end

            Common.AddDragHandler(go, f, nil, nil, nil, g, nil)
            local six = Common.GetDragHandler(go)
            assert(#six == 6 and six[0] == f and six[1] == nil and six[4] == g)
            Common.RemoveDragHandler(go)
            assert(Common.GetDragHandler(go) == nil and on("Title", "LuaDragHandler") == nil)
            """
        );
        // The allowed message names the DragHandler, so neither the click removal that fails under
        // pcall nor the getters that answer nil in the loop may log an error of their own.
        Assert.Single(client.Errors);
    }

    [Fact]
    public void AToggleAndADropdownTellOnlyTheirLatestFunction()
    {
        AddToShop("""{ "name": "Mute", "RectTransform": { "sizeDelta": 60 }, "Image": {}, "Dropdown": {} }""");
        // The labels go in before the value is set, so index 1 finds "High". Registering again
        // replaces the earlier function; were it added instead, "stale" would be heard as well.
        Script(
            """
            local list = on("Mute", "Dropdown")
            Common.RegistDropdownLable(list, "Low")
            Common.RegistDropdownLable(list, "High")
            Common.RegistDropdownEvent(list, tell "stale")
            Common.RegistDropdownEvent(list, function(index) hear(list.Options[index]) end)
            list.Value = 1

            Common.RegistToggleEvent(object("Title"), tell "stale")
            Common.RegistToggleEvent(object("Title"), function(isOn) hear(tostring(isOn)) end)
            """
        );
        Tap("Title");
        Tap("Title");
        AssertHeard("High, true, false");
    }

    /// <summary>
    /// The long press begins somewhere between 0.1 and 0.3 seconds, and a release stops counting as
    /// a click somewhere between 100 and 130 of travel. A short drag of 100 therefore still clicks,
    /// before its end is told. After a long press, a move of 130 tells a release at once, ahead of
    /// the drag, and letting go tells a second one.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0, "release, click")]
    [InlineData(0.3f, 0, "press, release")]
    [InlineData(0.1f, 100, "start, drag 100, release, click, end")]
    [InlineData(0.1f, 130, "start, drag 130, release, end")]
    [InlineData(0.3f, 130, "press, start, release, drag 130, release, end")]
    public void ADragHandlerTellsClickHoldAndDragApart(float held, float travel, string expected)
    {
        AddSpell();
        // The point's X is printed without decimals and equals the travel, so it is an offset and
        // not a position on the screen.
        Script(
            """
            Common.AddDragHandler(object("Spell"), tell "click", tell "press", tell "release", tell "start",
                function(point) hear(("drag %.0f"):format(point.X)) end, tell "end")
            """
        );
        PressSpell(held, travel);
        AssertHeard(expected);
    }

    // A function that throws is logged, and the handler goes on as if it had returned: the click after the release
    // still comes, and a drag out of the square after a long press is still told as a drag.
    [Theory]
    [InlineData(0.1f, 0, "release, click", 1)]
    [InlineData(0.3f, 130, "press, start, release, drag 130, release, end", 2)]
    public void ADragHandlerGoesOnPastAFunctionThatThrows(float held, float travel, string expected, int thrown)
    {
        client.AllowError("boom");
        AddSpell();
        Script(
            """
            Common.AddDragHandler(object("Spell"), tell "click", tell "press",
                function() hear "release" error "boom" end, tell "start",
                function(point) hear(("drag %.0f"):format(point.X)) end, tell "end")
            """
        );
        PressSpell(held, travel);
        AssertHeard(expected);
        // Only the release function throws, so the errors count the releases told: one for the
        // short click, two for the long press that is dragged away.
        Assert.Equal(thrown, client.Errors.Count(error => error.Contains("boom")));
    }

    [Theory]
    [InlineData(0, "release")]
    [InlineData(130, "release, end")]
    public void APressThatIsLostToAnotherWindowIsNoClick(float travel, string expected)
    {
        SceneObject spell = AddSpell();
        // A second listener for clicks on the same object. Its "action" is in neither expected
        // text, so the lost press must not reach it either.
        Engine.UIFrame.ActivityButton.Get(spell).action = _ => Script("hear 'action'");
        Script("Common.AddDragHandler(object('Spell'), tell 'click', nil, tell 'release', nil, nil, tell 'end')");
        client.Step();
        Hold(PixelOf("Spell"));
        client.Step();
        Input.Queue.MoveMouse(PixelOf("Spell") + new Vector2(travel, 0));
        client.Step();

        // Focus goes while the button is still down, and no release is ever queued. The handler
        // must close the gesture by itself: release in both cases, and end only where the move of
        // 130 had started a drag.
        World.NotifyFocus(false);
        client.Step();
        AssertHeard(expected);
    }

    /// <summary>
    /// Each case removes the handler at a point where more would follow: the click after a short
    /// release, the release after a long press, and, at 130, the drag, second release and end after
    /// the first release.
    /// </summary>
    [Theory]
    [InlineData("release", 0.1f, 0, "release")]
    [InlineData("press", 0.3f, 0, "press")]
    [InlineData("release", 0.3f, 130, "press, release")]
    public void ADragHandlerRemovedByItsOwnFunctionSaysNoMore(string remover, float held, float travel, string expected)
    {
        AddSpell();
        // The remover's name is filled in by C#, so a brace in this Lua text opens an
        // interpolation; a Lua table added here would need a doubled dollar sign.
        Script(
            $"""
            local function say(text)
                return function()
                    hear(text)
                    if text == "{remover}" then Common.RemoveDragHandler(object("Spell")) end
                end
            end
            Common.AddDragHandler(object("Spell"), say "click", say "press", say "release", nil, say "drag", say "end")
            """
        );
        PressSpell(held, travel);
        AssertHeard(expected);
    }

    [Fact]
    public void HoveringAndBuildingClicksReachTheirScripts()
    {
        AimSceneCamera();
        Template.Parse("""{ "name": "Tower", "BoxCollider": {}, "ClickBuilding": {} }""").Instantiate();
        Part("Title").SceneObject.AddComponent<Engine.UIFrame.UIScaleButtonEx>();
        Script(
            """
            on("Title", "UIScaleButtonEx"):SetLuaPointerEnter(function(go) hear("over " .. go.Name) end)
            on("Title", "UIScaleButtonEx"):SetLuaPointerExit(function(selected) hear("left " .. tostring(selected)) end)
            Client.SceneObject.Find("Tower"):GetComponent("ClickBuilding").ClickCallback = tell "tower"
            """
        );

        Tap("Title");
        Tap("Node_Center");
        AssertHeard("over Title, left nil");
        // With the shop open neither tap reaches the tower. The screens are closed and a frame
        // passes before the click that it should hear.
        Script("Screens.close()");
        client.Step();
        client.Click(new Vector2(667, 375));
        AssertHeard("tower");
    }

    [Fact]
    public void ABuildingTakesTheClickFromWhatStandsBeforeIt()
    {
        AimSceneCamera();
        Template
            .Parse(
                """
                { "children": [ { "name": "Fog", "BoxCollider": { "size": [20, 20, 1] } },
                                { "name": "Tower", "layer": "Building", "position": [0, 0, 5], "BoxCollider": {} } ] }
                """
            )
            .Instantiate();
        // Taking a 3D click off the fog before it has one must do no harm, as the call is not
        // under pcall.
        Script(
            """
            Screens.close()
            local fog = Client.SceneObject.Find("Fog")
            Common.Remove3DClickHandler(fog)
            Common.Add3DClickHandler(fog, tell "fog")
            Common.AddMouseUpHandler(fog, tell "fog up")
            Common.Add3DClickHandler(Client.SceneObject.Find("Tower"), tell "tower")
            """
        );
        client.Step();
        client.Click(new Vector2(667, 375));
        client.Click(new Vector2(800, 375));
        client.Drag(new(800, 375), new(1300, 375));
        // The first click goes to the tower, though the fog still hears its mouse-up. The second
        // misses the tower and gives the fog both. The drag is no click, so only the mouse-up is
        // left.
        AssertHeard("tower, fog up, fog, fog up, fog up");
    }

    // A mouse-up function that throws is logged, and the other touches of its frame are still looked at: a finger put
    // on the object as another is lifted from it is told in its turn.
    [Fact]
    public void AMouseUpFunctionThatThrowsLeavesTheNextTouchOfItsFrameHeard()
    {
        client.AllowError("boom");
        AimSceneCamera();
        Template.Parse("""{ "name": "Fog", "BoxCollider": { "size": [20, 20, 1] } }""").Instantiate();
        Script(
            """
            Screens.close()
            Common.AddMouseUpHandler(Client.SceneObject.Find("Fog"), function() hear "up" error "boom" end)
            """
        );
        client.Step();
        var point = new Vector2(667, 375);
        Input.Queue.SetTouch(1, point, down: true);
        client.Step();
        Input.Queue.SetTouch(1, point, down: false);
        // Lifting one finger and putting down the other fall in the same frame. If the first one's
        // error ended the look at the touches, the second press would be missed and its lift would
        // say nothing.
        Input.Queue.SetTouch(2, point, down: true);
        client.Step();
        Input.Queue.SetTouch(2, point, down: false);
        client.Step();
        AssertHeard("up, up");
        Assert.Equal(2, client.Errors.Count(error => error.Contains("boom")));
    }

    [Fact]
    public void ASliderRepeatsItsValueWhenLetGo()
    {
        AddToShop(
            """{ "name": "Volume", "RectTransform": {}, "Image": {}, "Slider": { "max": 4, "wholeNumbers": true } }"""
        );
        Script("Common.AddSliderHandler(object('Volume'), function(value) hear(tostring(value)) end)");
        client.Step();
        // Three quarters of a range up to 4 is 3, told once when the press sets it and again on
        // release. Lua prints it as 3.0 because it arrives as a float. The later click at a
        // quarter must add nothing, its function being removed.
        client.Click(PixelOf("Volume", 0.75f));
        Script("Common.RemoveSliderHandler(object('Volume'))");
        client.Click(PixelOf("Volume", 0.25f));
        AssertHeard("3.0, 3.0");
    }

    [Fact]
    public void ATriggerHearsOnlyOfSpellTargets()
    {
        Template
            .Parse(
                """
                { "children": [ { "name": "Area", "SphereCollider": { "isTrigger": true } },
                                { "name": "Rock", "BoxCollider": {} },
                                { "name": "Target", "layer": "MagicSelect", "BoxCollider": {} } ] }
                """
            )
            .Instantiate();
        Script(
            "Common.AddTriggerHandler(Client.SceneObject.Find('Area'), function(go) hear(go.Name) end, nil, tell 'left')"
        );
        client.Run(0.1f);
        // All three objects start in the same place, so this one move takes the area off the rock
        // and the target together. A single "left" shows that the rock's leaving is kept silent
        // like its entering.
        SceneObject.Find("Area")!.Transform.Position = new Vector3(9);
        client.Run(0.1f);
        AssertHeard("Target, left");
    }

    /// <summary>A square of 300 pixels in the middle of the shop, for the drag handler's gestures.</summary>
    private static SceneObject AddSpell() =>
        AddToShop("""{ "name": "Spell", "RectTransform": { "sizeDelta": 300 }, "Image": {} }""");

    /// <summary>Holds the spell for some seconds, moves the pointer across and lets go a frame later.</summary>
    private void PressSpell(float held, float travel)
    {
        client.Step();
        Hold(PixelOf("Spell"));
        client.Run(held);
        // With no travel this moves the pointer to where it already is, which starts no drag.
        Input.Queue.MoveMouse(PixelOf("Spell") + new Vector2(travel, 0));
        client.Step();
        LetGo();
        client.Step();
    }
}
