/*
 * Runs the real screen root, panels, dropdowns, toggles and trigger listeners in step with the
 * models of ScreenAndControlRules. In the control tests a drawn operation goes with the same
 * arguments to the model and to the real object, and then their states are compared; where there
 * are callbacks, both sides append texts to lists that must be equal in order. The seeds are
 * fixed, so a failing run and step can be repeated, but adding, dropping or reordering a draw
 * changes the cases after it. The last test uses no model and checks what happens when handlers
 * destroy controls.
 */
using System.Numerics;
using Engine;
using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Client.Tests.ScreenAndControlRules;
using static Lanes.Tests.Workshop;

namespace Lanes.Client.Tests;

// Seeded screens of every shape and size with every kind of safe-area share, panels shifted about with sub-layers
// added and taken away, and dropdowns, toggles and trigger listeners clicked, locked and switched at random, beside
// their rules written out once more on their own, compared on every size, anchor, depth, row, value and callback.
public sealed class ScreenAndControlsBesideTheirRulesTests : ShopTest
{
    /// <summary>
    /// The first twelve runs take these in order and the other 78 draw sides from 1 to 3999. The
    /// later entries try extreme aspects and zero sides, which the draws hardly or never reach.
    /// </summary>
    private static readonly (int Width, int Height)[] Shapes =
    [
        (1334, 750),
        (1280, 720),
        (1920, 1080),
        (2340, 1080),
        (1024, 768),
        (750, 1334),
        (1080, 2340),
        (1, 1),
        (1, 4000),
        (4000, 1),
        (17, 13),
        (0, 0),
    ];

    /// <summary>
    /// Chosen around the limits of PaddingShare: 0.3 is kept, 0.31, 0.5 and 1e30 come down to 0.3,
    /// -0.1 rises to 0, and NaN counts as 0.
    /// </summary>
    private static readonly float[] Shares = [0, 0.05f, 0.3f, 0.31f, 0.5f, -0.1f, 1e-7f, float.NaN, 1e30f];

    /// <summary>
    /// Each run sets a size and four shares, lets the client step, and checks the bounded shares,
    /// the five sizes, the layout's own rectangle and then the anchored nodes. Each stage is worked
    /// out from the one before, so the first failure points at the earliest stage that differs.
    /// </summary>
    [Fact]
    public void EveryScreenIsFittedAndAnchoredAsTheRulesSay()
    {
        var random = new Random(1011);
        UIRoot root = UIHelper.UIRoot!;
        for (int run = 0; run < 90; run++)
        {
            (int width, int height) = run < Shapes.Length ? Shapes[run] : (random.Next(1, 4000), random.Next(1, 4000));
            Vector4 asked = new(Share(), Share(), Share(), Share());
            // Size and shares are both set before the step, so the sizes read afterwards belong to
            // this pair and not to a mix with the run before.
            Screen.Resize(width, height);
            root.SetScreenPadding(asked);
            client.Step();

            var shares = new Vector4(
                PaddingShare(asked.X),
                PaddingShare(asked.Y),
                PaddingShare(asked.Z),
                PaddingShare(asked.W)
            );
            string shape = $"run {run}: {Screen.Width} x {Screen.Height} with {asked}";
            Assert.True(
                (root.left_padding, root.right_padding, root.botton_padding, root.top_padding)
                    == (shares.X, shares.Y, shares.Z, shares.W),
                shape
            );
            // Works from the size that Screen reports after the resize, not from the one asked
            // for, so the expectation holds whatever Screen makes of 0 x 0.
            Sizes expected = Adapt(Screen.Width, Screen.Height, shares);
            Assert.True(
                expected
                    == new Sizes(
                        UIRoot.ScreenSize,
                        UIRoot.PaddingSize,
                        UIRoot.RenderSize,
                        UIRoot.BaseSize,
                        UIRoot.ExtendSize
                    ),
                $"{shape}: {expected}"
            );

            // The screen is closed and opened again for each run, so its layout is checked as
            // freshly opened at the new size.
            Lua("Screens.close(); shop = Screens.openShop()");
            client.Step(2);
            RectTransform own = Part("Layout");
            Assert.Equal(OwnRectangle(expected), (own.SizeDelta, own.AnchoredPosition));
            foreach (Anchor anchor in Anchors(expected))
            {
                var node = (RectTransform)own.FindChildRecursive(anchor.Name)!;
                Assert.Equal(anchor.Parent == "" ? own : own.FindChildRecursive(anchor.Parent), node.Parent);
                // Name and parent are copied from the expectation, so this equality tests only the
                // two anchors, the pivot and the size, without tolerance.
                Assert.True(
                    anchor
                        == new Anchor(
                            anchor.Name,
                            anchor.Parent,
                            node.AnchorMin,
                            node.AnchorMax,
                            node.Pivot,
                            node.SizeDelta
                        ),
                    $"{shape}: {anchor.Name} is {node.AnchorMin} {node.AnchorMax} {node.Pivot} {node.SizeDelta}"
                );
            }
        }

        // One draw in three comes from the edge list; the rest lie below 0.4, so about a quarter
        // of those are above the 0.3 limit.
        float Share() => random.Next(3) == 0 ? Shares[random.Next(Shares.Length)] : random.NextSingle() * 0.4f;
    }

    /// <summary>
    /// Mixes shifts, additions, removals and idle frames. Since the model takes a new list of
    /// layers only when forced, the mix also covers layers added after the list was taken and
    /// layers destroyed while still in it.
    /// </summary>
    [Fact]
    public void APanelsSubLayersKeepTheirDistancesThroughAnyShift()
    {
        var random = new Random(1052);
        for (int run = 0; run < 30; run++)
        {
            SceneObject panelObject = AddToShop(
                """
                { "name": "Stack", "RectTransform": {}, "Canvas": {}, "CanvasGroup": {}, "GraphicRaycaster": {}, "Image": {}, "UIPanel": {} }
                """
            );
            var panel = panelObject.RequireComponent<UIPanel>();
            // Starts from the depth the real panel came up with, because the first shift is
            // measured from it.
            var rules = new Panel { Depth = panel.depth };
            // The cell is the same array that the model holds, so a shift in the model is seen
            // here without looking it up again.
            var layers = new List<(UIDepth Layer, int[] Cell)>();
            for (int step = 0; step < 25; step++)
            {
                switch (random.Next(6))
                {
                    case 0 or 1:
                        int depth = random.Next(-50, 200);
                        bool force = random.Next(3) == 0;
                        Assert.Equal(rules.SetPanelDepth(depth, force), panel.SetPanelDepth(depth, force));
                        break;
                    case 2 or 3:
                        int order = random.Next(-20, 100);
                        // Half the time, once there are layers, the new one hangs under an
                        // existing one, so that nested layers occur and a removal can take several
                        // at once.
                        Transform under =
                            layers.Count > 0 && random.Next(2) == 0
                                ? layers[random.Next(layers.Count)].Layer.Transform
                                : panelObject.Transform;
                        // About a third are added inactive; the model makes no difference between
                        // them, so the real panel must shift them as well.
                        SceneObject added = Template
                            .Parse(
                                $$"""
                                { "name": "Layer", "active": {{(
                                    random.Next(3) > 0 ? "true" : "false"
                                )}}, "RectTransform": {},
                                  "Canvas": { "sortingOrder": {{order}} }, "CanvasGroup": {}, "GraphicRaycaster": {}, "Image": {}, "UIDepth": {} }
                                """
                            )
                            .Instantiate(under);
                        int[] cell = [order];
                        rules.Layers.Add(cell);
                        layers.Add((added.RequireComponent<UIDepth>(), cell));
                        break;
                    case 4 when layers.Count > 0:
                        UIDepth gone = layers[random.Next(layers.Count)].Layer;
                        // Nested layers go with the one destroyed. The hierarchy is read before
                        // DestroyNow, while the transforms still hang together, and the loop may
                        // remove as it goes because it walks layers and changes only rules.Layers.
                        foreach (
                            (UIDepth layer, int[] c) in layers.Where(entry =>
                                entry.Layer.Transform.IsWithin(gone.Transform)
                            )
                        )
                            rules.Layers.Remove(c);
                        layers.RemoveAll(entry => entry.Layer.Transform.IsWithin(gone.Transform));
                        gone.SceneObject.DestroyNow();
                        break;
                    default:
                        client.Step();
                        break;
                }
                Assert.Equal(rules.Depth, panel.depth);
                Assert.Equal(layers.Select(entry => entry.Cell[0]), layers.Select(entry => entry.Layer.depth));
                // Asked about a layer's own transform, the panel must answer with that layer's
                // depth, not with its own or an outer layer's.
                foreach ((UIDepth layer, int[] cell) in layers)
                    Assert.Equal(cell[0], panel.GetParentSortingOrder(layer.Transform));
            }
            panelObject.DestroyNow();
        }
    }

    /// <summary>
    /// Takes each dropdown through 30 random steps and checks what is visible: the list's scale and
    /// height, and each row's activity, mark and position.
    /// </summary>
    [Fact]
    public void DropdownsShowAndTellWhatTheRulesSay()
    {
        var random = new Random(1083);
        for (int run = 0; run < 12; run++)
        {
            float rowHeight = random.Next(4) == 0 ? 0 : random.Next(10, 60);
            SceneObject choice = AddToShop(
                $$"""
                { "name": "Choice", "RectTransform": { "anchoredPosition": [0, 80], "sizeDelta": 40 }, "Image": {}, "Button": {},
                  "CustomDropdown": { "dropdownButton": ".", "templeteItem": "List/Row", "dropdownRect": "List", "dropItemSize": {{rowHeight}} },
                  "children": [ { "name": "List", "RectTransform": { "anchoredPosition": [0, -80], "sizeDelta": [100, 30] }, "ScrollView": {}, "children": [
                    { "name": "Row", "RectTransform": { "sizeDelta": [100, 30] }, "Image": {}, "Button": {},
                      "CustomDropItem": { "Button": ".", "check": "Mark" }, "children": [ { "name": "Mark" } ] } ] } ] }
                """
            );
            var dropdown = choice.RequireComponent<CustomDropdown>();
            var list = (RectTransform)choice.Transform.Find("List")!;
            var rules = new ScreenAndControlRules.Dropdown(rowHeight) { ListHeight = 30 }; // the template's, until the first rows are laid out
            var told = new List<string>();
            var rows = new List<CustomDropItem>();
            for (int step = 0; step < 30; step++)
            {
                switch (random.Next(5))
                {
                    case 0:
                        int count = random.Next(0, 7);
                        // Runs from -2 to 8 against counts of 0 to 6, so it often lies outside the
                        // rows, which Init takes unclamped.
                        int first = random.Next(-2, 9);
                        bool chose = random.Next(4) > 0,
                            fill = random.Next(4) > 0;
                        rules.Init(count, chose, fill, first);
                        dropdown.Init(
                            count,
                            chose ? index => told.Add($"dropdown {index}") : null,
                            fill ? (index, item) => told.Add($"item {index}") : null,
                            first
                        );
                        break;
                    case 1:
                        int wished = random.Next(-3, 9);
                        rules.SetDefault(wished);
                        dropdown.SetDefault(wished);
                        break;
                    case 2:
                        rules.ClickButton();
                        dropdown.dropdownButton!.Clicked.Invoke();
                        break;
                    // Rows are clicked only while the list is open and has some; otherwise the
                    // step does nothing, like the default.
                    case 3 when rules.Open && rules.Count > 0:
                        int row = random.Next(rules.Count);
                        rules.ClickRow(row);
                        // Relies on Rows() giving the pooled rows in index order, so that the same
                        // number means the same row on both sides.
                        Rows()[row].Button!.Clicked.Invoke();
                        break;
                    default:
                        break;
                }
                // Time has to pass before the checks, since the open state is read from the
                // vertical scale and must match 1 or 0 exactly.
                client.Run(0.3f);

                string at = $"run {run} step {step}";
                Assert.True(rules.Told.SequenceEqual(told), $"{at}: {string.Join(", ", told)}");
                Assert.Equal(rules.Open ? 1 : 0, list.LocalScale.Y);
                Assert.Equal(rules.ListHeight, list.SizeDelta.Y);
                // Compares the inactive rows left from larger counts as well, so the number of
                // pooled rows must agree too.
                Assert.Equal(
                    rules.Rows,
                    Rows()
                        .Select(item =>
                            (
                                item.SceneObject.ActiveSelf,
                                item.check!.ActiveSelf,
                                item.RequireComponent<RectTransform>().AnchoredPosition.Y
                            )
                        )
                );
            }
            choice.DestroyNow();

            // Evaluated anew on each call because rows are added as counts grow. The template lies
            // under the same list and is left out, or it would stand as an extra row.
            List<CustomDropItem> Rows() =>
                [
                    .. list
                        .Children.ToArray()
                        .Select(child => child.SceneObject)
                        .Where(row => row != dropdown.templeteItem!.SceneObject)
                        .Select(row => row.RequireComponent<CustomDropItem>()),
                ];
        }
    }

    /// <summary>
    /// Four toggles move between two groups and none while being locked, set, given handlers and
    /// clicked. After each step all four are compared, because a click on one can switch the
    /// others.
    /// </summary>
    [Fact]
    public void TogglesAndTheirGroupsSwitchAsTheRulesSay()
    {
        var random = new Random(1084);
        for (int run = 0; run < 20; run++)
        {
            SceneObject bench = AddToShop(
                """
                { "RectTransform": {}, "children": [
                  { "name": "G0", "CustomToggleGroup": {} }, { "name": "G1", "CustomToggleGroup": {} },
                  { "name": "T0", "RectTransform": {}, "CustomToggle": {}, "children": [ { "name": "On" }, { "name": "Lock" } ] },
                  { "name": "T1", "RectTransform": {}, "CustomToggle": {}, "children": [ { "name": "On" }, { "name": "Lock" } ] },
                  { "name": "T2", "RectTransform": {}, "CustomToggle": {}, "children": [ { "name": "On" }, { "name": "Lock" } ] },
                  { "name": "T3", "RectTransform": {}, "CustomToggle": {}, "children": [ { "name": "On" }, { "name": "Lock" } ] } ] }
                """
            );
            CustomToggleGroup[] groups =
            [
                .. "01".Select(g => bench.Transform.Find($"G{g}")!.SceneObject.RequireComponent<CustomToggleGroup>()),
            ];
            var ruleGroups = new[] { new ScreenAndControlRules.ToggleGroup(), new ScreenAndControlRules.ToggleGroup() };
            var told = new List<string>();
            var rules = new List<ScreenAndControlRules.Toggle>();
            var toggles = new List<CustomToggle>();
            for (int t = 0; t < 4; t++)
            {
                var toggle = bench.Transform.Find($"T{t}")!.SceneObject.RequireComponent<CustomToggle>();
                (toggle.isOnObject, toggle.lockedObject) = (
                    toggle.Transform.Find("On")!.SceneObject,
                    toggle.Transform.Find("Lock")!.SceneObject
                );
                // Brings the toggle and its two marker objects to the model's starting state, off
                // and unlocked, so it comes after the objects are assigned.
                toggle.SetOn(false);
                toggle.SetLocked(false);
                // The first model toggle makes the list and the others share it, so Told records
                // the order across all four.
                var rule = new ScreenAndControlRules.Toggle($"T{t}") { Told = rules.FirstOrDefault()?.Told ?? [] };
                toggles.Add(toggle);
                rules.Add(rule);
            }
            for (int step = 0; step < 60; step++)
            {
                int which = random.Next(4);
                (CustomToggle toggle, ScreenAndControlRules.Toggle rule) = (toggles[which], rules[which]);
                bool flag = random.Next(2) == 0;
                switch (random.Next(7))
                {
                    case 0:
                        int g = random.Next(3);
                        rule.SetGroup(g < 2 ? ruleGroups[g] : null);
                        toggle.SetGroup(g < 2 ? groups[g] : null);
                        break;
                    case 1:
                        rule.Locked = flag;
                        toggle.SetLocked(flag);
                        break;
                    case 2:
                        rule.SetOn(flag);
                        toggle.SetOn(flag);
                        break;
                    case 3:
                        bool refuse = random.Next(3) == 0;
                        (rule.HasEvent, rule.Refuses) = (flag, refuse);
                        string name = rule.Name;
                        // The second function refuses a click by returning false. One that returns
                        // true and none at all must act alike, so the model needs just one Refuses
                        // flag for the three forms.
                        toggle.SetEvent(
                            flag ? isOn => told.Add($"{name} {isOn}") : null,
                            refuse ? () => false
                                : random.Next(2) == 0 ? () => true
                                : null
                        );
                        break;
                    default:
                        rule.Click();
                        toggle.OnPointerClick(new PointerEvent());
                        break;
                }
                string at = $"run {run} step {step}";
                Assert.True(
                    rules[0].Told.SequenceEqual(told),
                    $"{at}: {string.Join(", ", told)} / {string.Join(", ", rules[0].Told)}"
                );
                for (int t = 0; t < 4; t++)
                {
                    Assert.Equal((rules[t].IsOn, rules[t].Locked), (toggles[t].isOn, toggles[t].isLocked));
                    Assert.Equal(
                        (rules[t].Shown, rules[t].Locked),
                        (toggles[t].isOnObject!.ActiveSelf, toggles[t].lockedObject!.ActiveSelf)
                    );
                }
            }
            bench.DestroyNow();
        }
    }

    /// <summary>
    /// Configured events are fixed at the start of a run, while registered callbacks come and go
    /// between pointer events. Both write into one list, which checks their order against each
    /// other.
    /// </summary>
    [Fact]
    public void TriggerListenersLookAndCallAsTheRulesSay()
    {
        var random = new Random(1091);
        for (int run = 0; run < 30; run++)
        {
            // Without a target image the listener has nothing to colour, so the object's own Image
            // must stay gray throughout.
            bool image = random.Next(4) > 0;
            SceneObject bench = AddToShop(
                $$"""
                { "name": "Tab", "RectTransform": {}, "Image": { "color": "gray" },
                  "TriggerListener": { {{(
                    image ? "\"targetImage\": \".\", " : ""
                )}}"pressedColor": "red", "selectColor": "green", "disabledColor": "blue" } }
                """
            );
            var listener = bench.RequireComponent<TriggerListener>();
            var rules = new Listener { HasImage = image };
            var told = new List<string>();
            int configured = random.Next(4);
            for (int c = 0; c < configured; c++)
            {
                int type = random.Next(5);
                string name = $"configured{c}";
                var entry = new TriggerListener.TriggerEvent { triggerType = (TriggerType)type };
                // Reports the type from the event arguments rather than the captured one, so an
                // event passed on with the wrong type would show.
                entry.callBack.AddListener(args => told.Add($"{name} {(int)args.Type}"));
                listener.events.Add(entry);
                rules.Configured.Add((type, name));
            }
            // Keeps one delegate per name. A lambda made anew in a later step would hold another
            // closure and not compare equal to the one added, so a removal could not be matched by
            // delegate equality.
            var callbacks = new Dictionary<string, TriggerEventCallback>();
            for (int step = 0; step < 40; step++)
            {
                int type = random.Next(5);
                string name = $"registered{random.Next(3)}";
                TriggerEventCallback callback = callbacks.TryGetValue(name, out TriggerEventCallback? known)
                    ? known
                    : callbacks[name] = (t, _, _) => told.Add($"{name} {(int)t}");
                switch (random.Next(8))
                {
                    case 0:
                        rules.Add(type, name);
                        listener.AddTriggerCallback((TriggerType)type, callback);
                        break;
                    case 1:
                        rules.Remove(type, name);
                        listener.RemoveTriggerCallback((TriggerType)type, callback);
                        break;
                    // Clears a type in only a third of these draws; the others fall through the
                    // guard to the pointer events in default.
                    case 2 when random.Next(3) == 0:
                        rules.RemoveAll(type);
                        listener.RemovePointerTrigger((TriggerType)type);
                        break;
                    case 3:
                        bool disable = random.Next(2) == 0;
                        rules.SetDisable(disable);
                        listener.SetTriggerDisable(disable);
                        break;
                    default:
                        rules.Pointer(type);
                        var pointer = new PointerEvent();
                        // The model takes the bare number, with 1 for press and 2 for release, so
                        // the number has to lead to the handler that TriggerType gives it.
                        switch ((TriggerType)type)
                        {
                            case TriggerType.PointerClick:
                                listener.OnPointerClick(pointer);
                                break;
                            case TriggerType.PointerDown:
                                listener.OnPointerDown(pointer);
                                break;
                            case TriggerType.PointerUp:
                                listener.OnPointerUp(pointer);
                                break;
                            case TriggerType.PointerEnter:
                                listener.OnPointerEnter(pointer);
                                break;
                            default:
                                listener.OnPointerExit(pointer);
                                break;
                        }
                        break;
                }
                string at = $"run {run} step {step}";
                Assert.True(rules.Told.SequenceEqual(told), $"{at}: {string.Join(", ", told)}");
                Color look = rules.Shown switch
                {
                    Look.Press => Color.Red,
                    Look.OnSelect => Color.Green,
                    Look.Disable => Color.Blue,
                    _ => Color.Gray,
                };
                Assert.True(look == bench.RequireComponent<Image>().Color, at);
            }
            bench.DestroyNow();
        }
    }

    // A screen that closes from inside its own handler: the rest of the event goes to nothing that is gone.
    [Fact]
    public void ControlsThatGoAwayInsideTheirOwnHandlerThrowNothing()
    {
        SceneObject bench = AddToShop(
            """
            { "RectTransform": {}, "CustomToggleGroup": {}, "children": [
              { "name": "A", "RectTransform": {}, "CustomToggle": { "group": ".." } },
              { "name": "B", "RectTransform": {}, "CustomToggle": { "group": ".." } },
              { "name": "C", "RectTransform": {}, "TriggerListener": {} } ] }
            """
        );
        var told = new List<string>();
        CustomToggle a = bench.Transform.Find("A")!.SceneObject.RequireComponent<CustomToggle>(),
            b = bench.Transform.Find("B")!.SceneObject.RequireComponent<CustomToggle>();
        a.SetEvent(
            isOn =>
            {
                told.Add($"A {isOn}");
                b.SceneObject.DestroyNow();
            },
            null
        );
        b.SetEvent(isOn => told.Add($"B {isOn}"), null);
        // The group switches A off first, and A's handler destroys B while B's own click is still
        // under way. B must yet finish and tell its event without throwing.
        b.OnPointerClick(new PointerEvent());
        Assert.Equal(["A False", "B True"], told);
        // B is gone by now, so no B False may come. A's handler also calls DestroyNow on B a
        // second time, which must throw nothing.
        a.OnPointerClick(new PointerEvent());
        Assert.Equal(["A False", "B True", "A True"], told);

        var listener = bench.Transform.Find("C")!.SceneObject.RequireComponent<TriggerListener>();
        listener.AddTriggerCallback(
            TriggerType.PointerDown,
            (_, go, _) =>
            {
                told.Add("down");
                go.DestroyNow();
            }
        );
        // Registered after the callback that destroys the listener's object, and still expected to
        // run: an event already under way is carried through.
        listener.AddTriggerCallback(TriggerType.PointerDown, (_, _, _) => told.Add("after"));
        listener.OnPointerDown(new PointerEvent());
        Assert.Equal(["A False", "B True", "A True", "down", "after"], told);
        bench.DestroyNow();
        // Frames run on after the destruction, so that anything left over from the destroyed
        // controls would throw inside the test.
        client.Step(2);
    }
}
