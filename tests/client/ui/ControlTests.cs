/*
 * Exercises the shop's smaller controls: dropdown, toggles, buttons, trigger listeners and groups,
 * language pictures and grid helpers. Most tests add a control from a scene description, attach
 * callbacks in C# or by script, send taps or drags, and then check the component's state or what
 * the scripts reported through hear. Callbacks have to be attached before the input that should
 * raise them. Parts are found by name, so some callbacks rename the items they are given to make
 * them reachable.
 */
using System.Numerics;
using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Tests.Workshop;

namespace Lanes.Client.Tests;

public sealed class ControlTests : ShopTest
{
    [Fact]
    public void ADropdownFillsItsRowsOpensAndReportsTheChoice()
    {
        // Choice starts inactive so that Init has filled the list before the control first becomes
        // active.
        AddToShop(
            """
            { "name": "Choice", "active": false, "RectTransform": { "anchoredPosition": [0, 80], "sizeDelta": 40 }, "Image": {}, "Button": {},
              "CustomDropdown": { "dropdownButton": ".", "templeteItem": "List/Row", "dropdownRect": "List" },
              "children": [ { "name": "List", "RectTransform": { "anchoredPosition": [0, -80] }, "ScrollView": {}, "children": [
                { "name": "Row", "RectTransform": { "sizeDelta": [100, 30] }, "Image": {}, "Button": {},
                  "CustomDropItem": { "Button": ".", "check": "Mark" }, "children": [ { "name": "Mark" } ] } ] } ] }
            """
        );
        // The callback for items names each copy Row0 to Row2, which is how the test finds them
        // later. The last argument, 1, is the row chosen at the start, and it is reported like a
        // tap: "chose 1" is heard before "chose 2".
        Script(
            """
            on("Choice", "CustomDropdown"):Init(3, function(index) hear("chose " .. index) end,
                function(index, item) item.Name = "Row" .. index end, 1)
            object("Choice"):SetActive(true)
            """
        );
        Tap("Choice");
        Assert.True(Part("Row1").GetChild(0).SceneObject.ActiveSelf);
        // Three rows of 30 stand centred on the list, so row n lies at 30 - 30n.
        Assert.Equal([30, 0, -30], "012".Select(row => Part($"Row{row}").AnchoredPosition.Y));
        Tap("Row2");
        client.Run(0.1f);

        AssertHeard("chose 1, chose 2");
        Assert.Equal([false, false, true], "012".Select(row => Part($"Row{row}").GetChild(0).SceneObject.ActiveSelf));
        // A choice folds the list by its vertical scale, so the rows still exist and can be
        // checked.
        Assert.Equal(0, Part("List").LocalScale.Y);
    }

    /// <summary>
    /// Docked to the top edge, the template takes its width from the list and adds 0; docked to a
    /// corner, it needs its own 100. Both must give rows of 100 by 30.
    /// </summary>
    [Theory]
    [InlineData("TopEdge", "[0, 30]")]
    [InlineData("BottomLeft", "[100, 30]")]
    public void ADropdownStacksItsRowsInsideTheListWhereverItsTemplateIsAnchored(string dock, string size)
    {
        AddToShop(
            $$"""
            { "name": "Choice", "RectTransform": { "anchoredPosition": [0, 80], "sizeDelta": 40 }, "Image": {}, "Button": {},
              "CustomDropdown": { "dropdownButton": ".", "templeteItem": "List/Row", "dropdownRect": "List" },
              "children": [ { "name": "List", "RectTransform": { "anchoredPosition": [0, -80], "sizeDelta": [100, 30] }, "ScrollView": {}, "children": [
                { "name": "Row", "RectTransform": { "dock": "{{dock}}", "sizeDelta": {{size}} }, "Image": {}, "Button": {},
                  "CustomDropItem": { "Button": ".", "check": "Mark" }, "children": [ { "name": "Mark" } ] } ] } ] }
            """
        );
        // The choice callback is nil here, which Init has to accept.
        Script("on('Choice', 'CustomDropdown'):Init(3, nil, function(index, item) item.Name = 'Row' .. index end, 0)");
        Tap("Choice");
        client.Run(0.3f);

        foreach (int row in (int[])[0, 1, 2])
        {
            // The centre of each third of the list, from the top: 2.5 / 3, 1.5 / 3 and 0.5 / 3 of
            // its height.
            AssertNear(PixelOf("List", y: (2.5f - row) / 3), PixelOf($"Row{row}"));
            Assert.Equal(new Vector2(100, 30), Part($"Row{row}").Size);
        }
    }

    [Fact]
    public void TogglesExcludeEachOtherUnlessLockedOrRefused()
    {
        AddToShop(
            """
            { "RectTransform": {}, "CustomToggleGroup": {}, "children": [
              { "name": "A", "RectTransform": {}, "Image": {}, "CustomToggle": { "group": ".." } },
              { "name": "B", "RectTransform": { "anchoredPosition": [120, 0] }, "Image": {}, "CustomToggle": { "group": ".." } } ] }
            """
        );
        // The second function is asked whether a tap may switch the toggle. It reads the global
        // busy at that moment; busy is nil at first, so taps are let through until a later script
        // sets it.
        Script(
            """
            for _, name in ipairs { "A", "B" } do
                on(name, "CustomToggle"):SetEvent(function(isOn) hear(name .. " " .. tostring(isOn)) end, function() return not busy end)
            end
            """
        );
        // This tap alone makes both reports: the other toggle goes off before A comes on. The tap
        // on the locked B and the refused tap on A add nothing.
        Tap("A");
        Script("on('B', 'CustomToggle'):SetLocked(true)");
        Tap("B");
        Script("busy = true");
        Tap("A");
        AssertHeard("B false, A true");
    }

    /// <summary>
    /// The limit lies between the two cases: a travel of 4 still clicks and one of 5 does not.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 0)]
    public void AnActivityButtonClicksOnlyWhenThePointerBarelyMoved(float travel, int expected)
    {
        int clicks = 0;
        ActivityButton.Get(Part("Title").SceneObject).action = _ => clicks++;
        client.Drag(PixelOf("Title"), PixelOf("Title") + new Vector2(travel, 0));
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void AListenerRaisesTheTemplatesCallsFirstAndNothingWhileDisabled()
    {
        SceneObject tab = AddToShop(
            """
            { "name": "Tab", "RectTransform": {}, "Image": {}, "children": [ { "name": "Glow", "active": false } ],
              "TriggerListener": { "targetImage": ".", "pressedColor": "red", "disabledColor": "blue", "events": [
                { "triggerType": "PointerDown", "callBack": { "target": "Glow", "method": "SetActive", "argument": true } } ] } }
            """
        );
        var (listener, image) = (tab.RequireComponent<TriggerListener>(), tab.RequireComponent<Image>());
        List<(bool, Color)> seen = [];
        // Records Glow and the colour at the moment of the call, since both could look different
        // once the tap is over. Glow already active proves that the template's call ran first, and
        // red that the pressed look was set by then.
        listener.AddTriggerCallback(
            TriggerType.PointerDown,
            (_, go, _) => seen.Add((go.Transform.GetChild(0).SceneObject.ActiveSelf, image.Color))
        );

        Tap("Tab");
        Assert.Equal(Color.White, image.Color);
        listener.SetTriggerDisable(true);
        Tap("Tab");
        Assert.Equal(Color.Blue, image.Color);
        // A single entry, though there were two taps: the one made while disabled raised nothing.
        Assert.Equal([(true, Color.Red)], seen);

        // A disabled listener changes no look, not even by being disabled again; enabled, it looks normal at once.
        image.Color = Color.Green;
        listener.SetTriggerDisable(true);
        Assert.Equal(Color.Green, image.Color);
        listener.SetTriggerDisable(false);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void AListenerHiddenWhilePressedComesBackInItsNormalLook()
    {
        SceneObject tab = AddToShop(
            """
            { "name": "Tab", "RectTransform": {}, "Image": {},
              "TriggerListener": { "targetImage": ".", "pressedColor": "red" } }
            """
        );
        var (listener, image) = (tab.RequireComponent<TriggerListener>(), tab.RequireComponent<Image>());
        // The listener hides its own object in the middle of the press, so the release comes while
        // it is hidden and cannot be what restores the colour.
        listener.AddTriggerCallback(TriggerType.PointerDown, (_, go, _) => go.SetActive(false));
        client.Step();

        Hold(PixelOf("Tab"));
        client.Step();
        LetGo();
        client.Step();
        tab.SetActive(true);
        client.Step();
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void AGroupWhoseMembersShareANameKnowsTheLastOfThemAndTheRest()
    {
        // The group is added inactive so that the second child can be renamed before the group
        // first becomes active and builds its dictionary.
        SceneObject group = AddToShop(
            """
            { "active": false, "RectTransform": {}, "TriggerGroup": { "triggers": [ "Tab", "Twin", "Other" ] }, "children": [
              { "name": "Tab", "RectTransform": {}, "TriggerListener": {} },
              { "name": "Twin", "RectTransform": {}, "TriggerListener": {} },
              { "name": "Other", "RectTransform": {}, "TriggerListener": {} } ] }
            """
        );
        SceneObject twin = group.Transform.GetChild(1).SceneObject;
        twin.Name = "Tab";
        group.SetActive(true);

        var triggers = group.RequireComponent<TriggerGroup>().triggerDict;
        // Three listeners leave two keys, because the later Tab replaces the earlier one. The keys
        // are sorted since a dictionary promises no order.
        Assert.Equal(["Other", "Tab"], triggers.Keys.Order());
        Assert.Same(twin.GetComponent<TriggerListener>(), triggers["Tab"]);
    }

    [Theory]
    [InlineData(LanguageType.SimplifiedChinese, "seal_enter", "Zhongwen_Yuan")]
    [InlineData(LanguageType.English, "seal_enter_en", "DIN-MediumAlternate")]
    [InlineData(LanguageType.TraditionalChinese, "seal_enter_tw", "Zhongwen_Yuan_zh_tw")]
    [InlineData(LanguageType.Janpanses, "seal_enter_jp", "Zhongwen_Yuan")]
    public void NewScreensTakeTheLanguagesPicturesAndFont(LanguageType language, string sprite, string font)
    {
        // The effect begins with the English picture, whose name holds "_en" twice.
        var effect = new SceneObject().AddComponent<SpriteRenderer>();
        effect.Sprite = Part("Seal").RequireComponent<Image>().Sprite;
        effect.SceneObject.AddComponent<UIEffectLanguange>().SpriteList.Add(effect);

        // The language is set before the shop is opened again, so the new screen is built under
        // it. Part then finds the new screen's Seal and Label.
        Game.Launcher.VerDataManager.Instance.SetLanguageType(language);
        Script("Screens.close(); shop = Screens.openShop()");
        client.Step(2);

        Assert.Equal(sprite, Part("Seal").RequireComponent<Image>().Sprite?.Name);
        // The suffix may only be taken from the end: dropping every "_en" from "seal_enter_en"
        // would leave "sealter", which is none of the expected names.
        Assert.Equal(sprite, effect.Sprite?.Name);
        Assert.Equal(font, Part("Label").RequireComponent<Text>().Font?.Name);
    }

    [Fact]
    public void GridHelpersSizeAListAndScrollToAnItem()
    {
        SceneObject view = AddToShop(
            """
            { "RectTransform": { "sizeDelta": 500 }, "ScrollView": {},
              "children": [ { "name": "Grid", "RectTransform": { "sizeDelta": 1000 }, "GridLayout": { "spacing": [0, 10] } } ] }
            """
        );
        var grid = view.GetComponentInChildren<GridLayout>()!;
        // The items share a name because the helpers go by index; ten of them make both 2 and 7
        // valid.
        for (int item = 0; item < 10; item++)
            RectTransform.Create("Item", grid.Transform);

        // InitTypeName runs twice to show that repeating it does no harm. The script then calls
        // the helper as a method of the part, while the next call goes straight through C#, so
        // both routes are covered.
        Script(
            "Client.TesselExtend.InitTypeName(); Client.TesselExtend.InitTypeName(); shop:part('Grid'):EX_ShowLeftFirst(2)"
        );
        Assert.Equal(new Vector2(300, -500), grid.RectTransform.AnchoredPosition);
        grid.Transform.EX_ShowLeftFirst(7);
        Assert.Equal(0, grid.RectTransform.AnchoredPosition.X);

        // Height and vertical position are compared together, as the grid must end with both
        // right; its x is left unchecked.
        grid.EX_AdjustHight(200, 3, 2, 7, 6);
        Assert.Equal((335, 32.5f), (grid.RectTransform.SizeDelta.Y, grid.RectTransform.AnchoredPosition.Y));
    }
}
