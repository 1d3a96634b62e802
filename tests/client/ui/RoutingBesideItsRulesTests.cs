/*
 * Plays 400 seeded random boards for 80 frames each and checks the Lua calls the game makes
 * against those a HandlerRules model predicts. Build lays out one board twice at once, as scene
 * objects with Lua text and as entries in the model; Play runs that text, feeds input and steps
 * the world. During a step the Spy components connected by Watch report platform events to the
 * model, while functions made by Probe.make log what the game called. After each step Take empties
 * the Lua log for comparison with rules.Log, so both logs have to be emptied together.
 */
using System.Globalization;
using System.Numerics;
using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;
using static Lanes.Tests.Workshop;
using Act = Lanes.Client.Tests.HandlerRules.Act;

namespace Lanes.Client.Tests;

// Seeded boards of triggers, buttons, toggles, press buttons, sliders, drag handlers and double-click handlers under
// a screen's catcher and an item's, registered in either order, registered again, rewired alone and beside each other
// and switched off and on, with Lua functions that are missing, tell, throw, destroy their own element, rebind
// themselves or open a panel over the board, played with the mouse and with the focus lost, beside the routing written
// out once more on its own: compared after every frame on every call into Lua, its order and its arguments, and on the
// errors logged, one for each function that threw.
public sealed class RoutingBesideItsRulesTests : ShopTest
{
    /// <summary>Hears what the platform hands its object, before the object's own components do.</summary>
    public sealed class Spy
        : Component,
            IPointerEnter,
            IPointerExit,
            IPointerDown,
            IPointerUp,
            IPointerClick,
            IDragBegin,
            IDrag,
            IDragEnd,
            IDrop,
            ISelect,
            ISelectedFrame
    {
        /// <summary>
        /// Watch has to set all three callbacks before the world next steps, because the methods
        /// below call them without a null check. An element that gets no Watch call must lose its
        /// spy, as the press buttons do in Build.
        /// </summary>
        public Action<string, PointerEvent>? Heard;
        public Action? Frame;
        public Action? LostFocus;

        public void OnPointerEnter(PointerEvent pointer) => Heard!("PointerEnter", pointer);

        public void OnPointerExit(PointerEvent pointer) => Heard!("PointerExit", pointer);

        public void OnPointerDown(PointerEvent pointer) => Heard!("PointerDown", pointer);

        public void OnPointerUp(PointerEvent pointer) => Heard!("PointerUp", pointer);

        public void OnPointerClick(PointerEvent pointer) => Heard!("PointerClick", pointer);

        public void OnDragBegin(PointerEvent pointer) => Heard!("DragBegin", pointer);

        public void OnDrag(PointerEvent pointer) => Heard!("Drag", pointer);

        public void OnDragEnd(PointerEvent pointer) => Heard!("DragEnd", pointer);

        public void OnDrop(PointerEvent pointer) => Heard!("Drop", pointer);

        public void OnSelect(PointerEvent pointer) => Heard!("Select", pointer);

        public void OnSelectedFrame(PointerEvent pointer) => Heard!("SelectedFrame", pointer);

        protected override void OnFrame() => Frame!();

        protected override void OnAppFocus(bool focused)
        {
            // Only the loss is passed on; regaining focus tells the model nothing.
            if (!focused)
                LostFocus!();
        }
    }

    /// <summary>A press button that tells when its click test passed, before it tells anyone else.</summary>
    public sealed class SpyPressButton : UIScaleButton
    {
        public Action? Clicked;

        /// <summary>
        /// Replaces the inherited method without calling it, and needs Clicked to be set before the
        /// first click.
        /// </summary>
        protected override void OnClick() => Clicked!();
    }

    /// <summary>
    /// Play draws one of these for each frame, so a time limit may be passed within a single long
    /// frame or only after many short ones.
    /// </summary>
    private static readonly float[] FrameLengths = [1 / 60f, 1 / 30f, 0.05f, 0.1f, 0.19f, 0.25f, 0.6f, 1.1f];

    /// <summary>
    /// Drawn evenly, so repeating Tell gives it three chances in eight against one for each other
    /// act. Missing has to stay first: AddDoubleClick draws from index 1 to leave it out.
    /// </summary>
    private static readonly Act[] Acts =
    [
        Act.Missing,
        Act.Tell,
        Act.Tell,
        Act.Tell,
        Act.Throw,
        Act.DestroySelf,
        Act.Rebind,
        Act.OpenPanel,
    ];

    /// <summary>
    /// Two decimals with an invariant point give the same text as "%.2f" in the Lua prelude. The
    /// two sides are compared as strings, so both formats have to change together.
    /// </summary>
    private static string Num(double value) => value.ToString("F2", CultureInfo.InvariantCulture);

    private static string Vec2(Vector2 v) => $"({Num(v.X)},{Num(v.Y)})";

    private static string Vec3(Vector3 v) => $"({Num(v.X)},{Num(v.Y)},{Num(v.Z)})";

    /// <summary>
    /// Reads members through pcall, so that a value without the member gives nil instead of an
    /// error. In describe the order of the tests matters: a three-part vector also has X, so Z is
    /// tried first, and IsOn is compared with nil because false is a real value. Probe.make logs
    /// before it acts, so a function that throws or destroys its element still leaves its line.
    /// Without a self name, DestroySelf takes the second argument of the call, going from a button
    /// or toggle to its scene object.
    /// </summary>
    private const string Prelude = """
        local function field(x, name)
            local ok, value = pcall(function() return x[name] end)
            if ok then return value end
            return nil
        end
        local function describe(x)
            local kind = type(x)
            if kind == "nil" then return "nil" end
            if kind == "boolean" then return tostring(x) end
            if kind == "number" then return ("%.2f"):format(x) end
            if kind == "table" then return x.name or "table" end
            if field(x, "PressPosition") then
                local p = x.Position
                return ("ev(%.2f,%.2f)"):format(p.X, p.Y)
            end
            if field(x, "IsOn") ~= nil and field(x, "Changed") then return "toggle:" .. x.SceneObject.Name end
            if field(x, "Clicked") then return "button:" .. x.SceneObject.Name end
            if field(x, "Z") then return ("(%.2f,%.2f,%.2f)"):format(x.X, x.Y, x.Z) end
            if field(x, "X") then return ("(%.2f,%.2f)"):format(x.X, x.Y) end
            if field(x, "Transform") then return x.Name end
            return "?"
        end
        Probe = { log = {}, slots = {} }
        function Probe.make(label, act, self, rebind)
            return function(...)
                local parts = { label }
                for i = 1, select("#", ...) do parts[#parts + 1] = describe((select(i, ...))) end
                table.insert(Probe.log, table.concat(parts, " "))
                if act == "Throw" then error("boom from " .. label) end
                if act == "DestroySelf" then
                    local target = self and Client.SceneObject.Find(self) or select(2, ...)
                    if field(target, "Clicked") or field(target, "Changed") then target = target.SceneObject end
                    target:Destroy()
                end
                if act == "OpenPanel" then Probe.cover:SetActive(true) end
                if act == "Rebind" then rebind() end
            end
        end
        function Probe.take()
            local all = Probe.log
            Probe.log = {}
            return table.concat(all, "\n")
        end
        """;

    private sealed class Board
    {
        public readonly HandlerRules Rules = new();
        /// <summary>
        /// Holds the rects by name as places the mouse may be sent to, so whatever is left out of
        /// it is never aimed at directly.
        /// </summary>
        public readonly Dictionary<string, RectTransform> Rects = [];
        /// <summary>
        /// Statements gathered while the board is built and run by Play as one chunk, in list
        /// order. Later ones rely on globals and registrations made by earlier ones.
        /// </summary>
        public readonly List<string> Lua = [];
        public RectTransform Root = null!;
        public Camera? Camera;
    }

    [Fact]
    public void Pointer_events_reach_the_screens_and_the_handlers_Lua_as_their_rules_say()
    {
        // Matches the text Probe.make raises for Throw. Those errors are expected here and are
        // counted against the model in Play instead.
        client.AllowError("boom from");
        Script("Screens.close()");
        client.Step();
        client.Lua(Prelude);
        for (int seed = 0; seed < 400; seed++)
            Play(seed);
    }

    private void Play(int seed)
    {
        // Every choice for the board and its input comes from this one generator, so a seed named
        // in a failure replays the same run. An added or removed draw shifts all that follow it.
        var random = new Random(seed);
        Board board = Build(random);
        HandlerRules rules = board.Rules;
        // The handlers are wired first, then one step lets the scene start up, and only then does
        // the model close its frame. The comparison that follows covers the calls caused by
        // registration itself, before any input.
        client.Lua(string.Join("\n", board.Lua));
        client.Step();
        rules.EndFrame();
        Assert.Equal(string.Join("\n", rules.Log), Take());
        rules.Log.Clear();
        // The client's error list carries on from seed to seed while the model is new for each
        // board, so both counts are taken here and only their growth is compared.
        int errorsBefore = client.Errors.Length;
        int thrownBefore = rules.Thrown;

        var history = new List<string>();
        Vector2 mouse = RandomSpot(random, board);
        Input.Queue.MoveMouse(mouse);
        bool down = false;
        for (int frame = 0; frame < 80; frame++)
        {
            string plan = "";
            // Of twenty outcomes, six move the mouse, five flip the button, one touches a catcher
            // and one drops the focus. The other seven leave the input alone, which lets time pass
            // with the button held or free.
            int roll = random.Next(20);
            if (roll < 6)
            {
                // Half the moves jump to a spot on some element, and half step from the present
                // position, which may leave the board.
                mouse = random.Next(2) == 0 ? RandomSpot(random, board) : mouse + RandomStep(random);
                Input.Queue.MoveMouse(mouse);
                plan += $"to {Vec2(mouse)} ";
            }
            if (roll is >= 6 and < 11)
            {
                down = !down;
                Input.Queue.SetButton(MouseButton.Left, down);
                plan += down ? "down " : "up ";
            }
            if (roll == 11)
            {
                string catcher = random.Next(2) == 0 ? "Screen" : "Item";
                // A board may have no item, and a Lua function may have destroyed the catcher's
                // object, so both are checked before the script looks it up.
                if (board.Rects.ContainsKey(catcher) && SceneObject.Find(catcher) is { } live)
                {
                    int what = random.Next(4);
                    string call = what switch
                    {
                        0 =>
                            $"Client.SceneObject.Find('{catcher}'):GetComponent('UIEventCatcher'):RegisterUIEvents(Tables['{catcher}'])",
                        1 => $"Client.SceneObject.Find('{catcher}'):GetComponent('UIEventCatcher'):ReInitEvent()",
                        2 => $"Client.SceneObject.Find('{catcher}'):GetComponent('UIEventCatcher'):InitEvent()",
                        _ =>
                            $"local c = Client.SceneObject.Find('{catcher}'):GetComponent('UIEventCatcher') c.interactable = not c.interactable",
                    };
                    client.Lua(call);
                    // The same change is made in the model before the world steps, so both sides
                    // enter the frame with the same registrations and the same interactable flag.
                    HandlerRules.Catcher c = rules.Catchers[catcher];
                    switch (what)
                    {
                        case 0:
                            rules.Register(c, $"T{catcher}");
                            break;
                        case 1:
                            rules.ReInit(c);
                            break;
                        case 2:
                            rules.Init(c);
                            break;
                        default:
                            c.Interactable = !c.Interactable;
                            break;
                    }
                    plan += $"{catcher} {what} ";
                }
            }
            if (roll == 12)
            {
                World.NotifyFocus(false);
                World.NotifyFocus(true);
                // The button is released along with the focus, and the flag has to follow it;
                // otherwise the next press in the plan would be sent as a release.
                down = false;
                Input.Queue.SetButton(MouseButton.Left, false);
                plan += "focus lost ";
            }

            float dt = FrameLengths[random.Next(FrameLengths.Length)];
            World.Step(dt);
            history.Add($"[{plan}] over {dt}");
            // Has to come after the step, in which the spies feed the model, and before its log is
            // read.
            rules.EndFrame();

            // The last eight frames are enough to show how a press or drag led up to a failure
            // without printing the whole run.
            string context = $"seed {seed}, frame {frame}: {string.Join("; ", history.TakeLast(8))}";
            // Here "ours" is what the game called in Lua and "theirs" is what the model expected.
            string ours = Take();
            string theirs = string.Join("\n", rules.Log);
            rules.Log.Clear();
            Assert.True(ours == theirs, $"{context}\nours:\n{ours}\nrules:\n{theirs}\n{Describe(rules)}");
            // Checked each frame, so an error logged twice or swallowed shows up at the frame
            // where it happened.
            int thrown = rules.Thrown - thrownBefore;
            int logged = client.Errors.Length - errorsBefore;
            Assert.True(thrown == logged, $"{context}\n{thrown} threw, {logged} logged");
        }
        // Releases the button and destroys the board so that nothing held or wired reaches the
        // next seed. The last Take discards what the teardown logged, since the next board's first
        // comparison expects only its own lines.
        Input.Queue.SetButton(MouseButton.Left, false);
        client.Step();
        board.Root.SceneObject.Destroy();
        client.Step();
        Take();
    }

    /// <summary>
    /// Runs on passing frames too, because the message is built before the assertion looks at its
    /// condition. It must therefore change nothing and cope with a catcher whose Fetched is null.
    /// </summary>
    private static string Describe(HandlerRules rules) =>
        string.Join(
            "\n",
            rules.Catchers.Values.Select(c =>
                $"{c.Obj} {c.Interactable}: "
                + string.Join(" ", (c.Fetched ?? []).Values.Select(s => $"{s.Label}={s.Act}"))
            )
        )
        + "\n"
        + string.Join(
            "\n",
            rules.Elements.Values.Select(e =>
                $"{e.Obj} in {e.Parent}: {string.Join(" ", e.Order)}"
                + (e.Drag is { } d ? " drag " + string.Join(" ", d.Slots.Values.Select(s => $"{s.Label}={s.Act}")) : "")
                + (e.DoubleClick is { } t ? $" twice {t.Callback.Act}" : "")
                + " wired "
                + string.Join(" ", e.Wired.Select(w => $"{w.Key}:{string.Join("+", w.Value.Select(c => c.Obj))}"))
            )
        );

    /// <summary>
    /// Reading also clears the Lua log, so a second call in the same frame would lose nothing but
    /// find no lines. Lines are joined by a newline, as the model's are.
    /// </summary>
    private string Take() => (string)client.Lua("return Probe.take()")[0]!;

    /// <summary>
    /// Turns a share of the rect into a pixel: (0, 0) is its minimum corner, (0.5, 0.5) its middle
    /// and (1, 1) its maximum corner. The rect needs a canvas above it that has a view camera.
    /// </summary>
    private static Vector2 ScreenOf(RectTransform rect, Vector2 share)
    {
        Vector3 world = rect.TransformPoint((rect.Rect.Min + rect.Size * share).WithZ(0));
        return rect.GetComponentInParent<Canvas>()!.ViewCamera!.WorldToScreen(world).XY;
    }

    /// <summary>
    /// Picks among rects that still exist and are active, and needs at least one of them. The spot
    /// is moved to the middle of its pixel, so 412.83 becomes 412.5, which keeps it off
    /// whole-number pixel borders.
    /// </summary>
    private static Vector2 RandomSpot(Random random, Board board)
    {
        var rects = board.Rects.Values.Where(r => r && r.SceneObject.ActiveInHierarchy).ToList();
        RectTransform rect = rects[random.Next(rects.Count)];
        Vector2 at = ScreenOf(rect, new((float)random.NextDouble(), (float)random.NextDouble()));
        return new(MathF.Floor(at.X) + 0.5f, MathF.Floor(at.Y) + 0.5f);
    }

    /// <summary>
    /// The upper bound of Next is exclusive, so the ranges are symmetric: -3 to 3, -30 to 30, -90
    /// to 90 and -250 to 250. Whole steps keep the mouse in the middle of a pixel.
    /// </summary>
    private static Vector2 RandomStep(Random random) =>
        random.Next(4) switch
        {
            0 => new(random.Next(-3, 4), random.Next(-3, 4)),
            1 => new(random.Next(-30, 31), 0),
            2 => new(0, random.Next(-90, 91)),
            _ => new(random.Next(-250, 251), random.Next(-250, 251)),
        };

    /// <summary>
    /// Makes each random choice once and writes it to the scene or its Lua and to the model side by
    /// side. A change to one without the other makes the comparison in Play fail.
    /// </summary>
    private Board Build(Random random)
    {
        var board = new Board();
        HandlerRules rules = board.Rules;
        var root = (RectTransform)SceneObject.Find("UIRoot")!.GetComponent<UIRoot>()!.canvas_normal!.Transform;
        RectTransform screen = board.Root = Place(board, "Screen", root, new(0, 0), new(1334, 750));
        screen.SceneObject.AddComponent<UIEventCatcher>();
        rules.Catchers["Screen"] = new("Screen");
        RectTransform background = Place(board, "Background", screen, new(0, 0), new(1334, 750));
        background.SceneObject.AddComponent<Image>();

        var parents = new List<RectTransform> { screen };
        // Two boards in three get an item. It is both a catcher of its own and an element under
        // the screen, so the model can follow events from it to the screen.
        if (random.Next(3) > 0)
        {
            RectTransform item = Place(board, "Item", screen, new(300, 100), new(700, 550));
            item.SceneObject.AddComponent<UIEventCatcher>();
            rules.Catchers["Item"] = new("Item");
            rules.Elements["Item"] = new("Item") { Parent = "Screen" };
            parents.Add(item);
        }

        int count = 2 + random.Next(6);
        for (int i = 0; i < count; i++)
        {
            string name = $"E{i}";
            RectTransform parent = parents[random.Next(parents.Count)];
            // Sizes run from 60 to 359 on each axis. A child may be larger than its parent, and
            // then the Max below keeps the bound valid: a width of 300 in a parent of 100 gives
            // Next(0, 1), so the corner is 0.
            Vector2 size = new(60 + random.Next(300), 60 + random.Next(300));
            Vector2 corner = new(
                random.Next(0, (int)MathF.Max(1, parent.Size.X - size.X)),
                random.Next(0, (int)MathF.Max(1, parent.Size.Y - size.Y))
            );
            RectTransform rect = Place(board, name, parent, corner, size);
            var element = rules.Elements[name] = new(name) { Parent = parent.SceneObject.Name };
            // Added before the picture and the controls, so that the model hears an event before
            // those components can answer it with a Lua call.
            var spy = rect.SceneObject.AddComponent<Spy>();
            rect.SceneObject.AddComponent<Image>();
            // 1 is a button, 2 a toggle, 3 a press button and 4 a slider; 0 has only the trigger
            // that 1 and 2 also get.
            int kind = random.Next(5);
            if (kind == 4)
            {
                // A slider lies in the screen or the item alone: nothing above it hears what it does not.
                rect.SetParent(parents[random.Next(Math.Min(2, parents.Count))], keepWorld: false);
                // The rect has just been moved, so the model's parent is read from it again
                // instead of kept from the first draw.
                element.Parent = rect.Parent!.SceneObject.Name;
                var slider = rect.SceneObject.AddComponent<Slider>();
                // Attached while building, before the Lua handler is added, so the model learns of
                // a change ahead of the Lua call it has to predict.
                slider.Changed.AddListener(value => rules.SliderChanged(name, value));
                element.SliderValue = () => slider.Value;
                Act act = Acts[random.Next(Acts.Length)];
                if (act != Act.Missing)
                {
                    string label = $"{name}.Slider";
                    element.SliderChanged = new(label, act);
                    element.Order.Add("SliderHandler");
                    // The inner function is the rebind step: it puts a Tell in place of the first
                    // handler, under the same label with an apostrophe. E3.Slider becomes
                    // E3.Slider', so the log shows which of the two was called.
                    board.Lua.Add(
                        $"""
                        Client.CommonFunction.AddSliderHandler(Client.SceneObject.Find('{name}'), Probe.make('{label}', '{act}', '{name}', function()
                            Client.CommonFunction.AddSliderHandler(Client.SceneObject.Find('{name}'), Probe.make("{label}'", 'Tell'))
                        end))
                        """
                    );
                }
                Watch(spy, rect, element, board);
                // Skips the trigger and the extra handlers, and leaves the slider out of the
                // possible parents, so no later element is placed inside it.
                continue;
            }
            if (kind == 3)
            {
                // A press button of the game's own touch loop, which no pointer event reaches.
                spy.DestroyNow();
                var press = rect.SceneObject.AddComponent<SpyPressButton>();
                press.hasSound = false;
                // With the spy gone, this callback is how the model learns of the click.
                press.Clicked = () => rules.PressClick(name);
                element.Wired[HandlerRules.Control.PressButton] = [];
                Act act = Acts[random.Next(Acts.Length)];
                if (act != Act.Missing)
                {
                    string label = $"{name}.PressClick";
                    element.PressClick = new(label, act);
                    board.Lua.Add(
                        $"""
                        Client.CommonFunction.AddClickHandler(Client.SceneObject.Find('{name}'), Probe.make('{label}', '{act}', '{name}', function()
                            Client.CommonFunction.AddClickHandler(Client.SceneObject.Find('{name}'), Probe.make("{label}'", 'Tell'))
                        end))
                        """
                    );
                }
                parents.Add(rect);
                continue;
            }
            if (kind == 1)
            {
                rect.SceneObject.AddComponent<Button>();
                // Order lists the element's components in the order they are added: the control,
                // then the trigger, then a drag or double-click handler.
                element.Order.Add("Button");
                element.Wired[HandlerRules.Control.Button] = [];
            }
            else if (kind == 2)
            {
                rect.SceneObject.AddComponent<Toggle>();
                element.Order.Add("Toggle");
                element.Wired[HandlerRules.Control.Toggle] = [];
            }
            UIEventTrigger.Get(rect.SceneObject);
            element.Order.Add("Trigger");
            element.Wired[HandlerRules.Control.Trigger] = [];

            // Only 1 and 2 add a handler, so half of these elements have just their trigger and
            // control.
            int handler = random.Next(4);
            if (handler == 1)
                AddDrag(board, element, random);
            else if (handler == 2)
                AddDoubleClick(board, element, random);
            Watch(spy, rect, element, board);
            parents.Add(rect);
            if (random.Next(4) == 0)
            {
                // A plain picture inside, whose events go to the element.
                RectTransform inner = Place(board, name + "p", rect, size / 4, size / 2);
                inner.SceneObject.AddComponent<Image>();
                // The picture gets no spy or handler of its own, only a parent link for the model
                // to follow.
                rules.Elements[name + "p"] = new(name + "p") { Parent = name };
            }
        }
        RectTransform cover = Place(board, "Cover", screen, new(0, 0), new(1334, 750));
        cover.SceneObject.AddComponent<Image>();
        // The cover is no target for the mouse. It is created last, over the rest of the screen,
        // and starts inactive until an OpenPanel function switches it on.
        board.Rects.Remove("Cover");
        board.Camera = SceneObject.Find("UIRoot")!.GetComponent<UIRoot>()!.camera_normal;

        // Inserted at the front because the statements already gathered may run functions that
        // need Probe.cover, and those added below fill Tables.
        board.Lua.Insert(0, "Tables = {} Probe.cover = Client.SceneObject.Find('Cover') Probe.cover:SetActive(false)");
        foreach (var (name, catcher) in rules.Catchers)
        {
            string table = $"T{name}";
            board.Lua.Add($"Tables['{name}'] = {{ name = '{table}' }}");
            foreach (string function in HandlerRules.CatcherFunctions)
            {
                Act act = Acts[random.Next(Acts.Length)];
                // The function is left out of both tables, so a missing one is absent in Lua and
                // in the model alike.
                if (act == Act.Missing)
                    continue;
                string label = $"{table}.{function}";
                catcher.Table[function] = new(label, act);
                // Passes nil for self, so DestroySelf works on the object the catcher hands over.
                // The rebind step changes one entry and registers the whole table again.
                board.Lua.Add(
                    $"""
                    Tables['{name}'].{function} = Probe.make('{label}', '{act}', nil, function()
                        local t = Tables['{name}']
                        t.{function} = Probe.make("{label}'", 'Tell')
                        Client.SceneObject.Find('{name}'):GetComponent('UIEventCatcher'):RegisterUIEvents(t)
                    end)
                    """
                );
            }
        }
        // The item registers first or last, and the screen may be left without a table.
        var order = rules.Catchers.Keys.OrderBy(_ => random.Next()).ToList();
        foreach (string name in order)
        {
            // One time in six the screen's catcher is skipped on both sides. Its table still
            // exists, so a later roll in Play can register it in the middle of a run.
            if (name == "Screen" && random.Next(6) == 0)
                continue;
            board.Lua.Add(
                $"Client.SceneObject.Find('{name}'):GetComponent('UIEventCatcher'):RegisterUIEvents(Tables['{name}'])"
            );
            // Follows the same shuffled order as the Lua statements, because the log shows the
            // order of calls.
            rules.Register(rules.Catchers[name], $"T{name}");
        }
        return board;
    }

    /// <summary>
    /// Fills the slots in the order of DragSlots, which has to match the argument order of
    /// AddDragHandler. A missing function is written as nil to hold its place: with only the third
    /// present, the Lua table is { nil, nil, f, ... }. The call names s[1] to s[6] one by one,
    /// since the length of a table with gaps is not dependable in Lua.
    /// </summary>
    private static void AddDrag(Board board, HandlerRules.Element element, Random random)
    {
        element.Drag = new();
        element.Order.Add("Drag");
        string obj = element.Obj;
        var functions = new List<string>();
        for (int slot = 0; slot < HandlerRules.DragSlots.Length; slot++)
        {
            string name = HandlerRules.DragSlots[slot];
            Act act = Acts[random.Next(Acts.Length)];
            string label = $"{obj}.{name}";
            element.Drag.Slots[name] = new(label, act);
            // The rebind step swaps just its own slot, slot + 1 because Lua counts from 1, then
            // passes all six again so the others stay wired.
            functions.Add(
                act == Act.Missing
                    ? "nil"
                    : $$"""
                    Probe.make('{{label}}', '{{act}}', '{{obj}}', function()
                        Probe.slots['{{obj}}'][{{slot + 1}}] = Probe.make("{{label}}'", 'Tell')
                        local s = Probe.slots['{{obj}}']
                        Client.CommonFunction.AddDragHandler(Client.SceneObject.Find('{{obj}}'), s[1], s[2], s[3], s[4], s[5], s[6])
                    end)
                    """
            );
        }
        board.Lua.Add(
            $"""
            Probe.slots['{obj}'] = {"{"} {string.Join(", ", functions)} {"}"}
            do
                local s = Probe.slots['{obj}']
                Client.CommonFunction.AddDragHandler(Client.SceneObject.Find('{obj}'), s[1], s[2], s[3], s[4], s[5], s[6])
            end
            """
        );
    }

    private static void AddDoubleClick(Board board, HandlerRules.Element element, Random random)
    {
        string obj = element.Obj;
        // Starts at 1 to skip Missing, so a double-click handler always has a function to call.
        Act act = Acts[random.Next(1, Acts.Length)];
        string label = $"{obj}.Twice";
        element.DoubleClick = new() { Callback = new(label, act) };
        element.Order.Add("DoubleClick");
        board.Lua.Add(
            $"""
            Client.CommonFunction.RegistLuaDoubleClickEvent(Client.SceneObject.Find('{obj}'), Probe.make('{label}', '{act}', '{obj}', function()
                Client.CommonFunction.RegistLuaDoubleClickEvent(Client.SceneObject.Find('{obj}'), Probe.make("{label}'", 'Tell'))
            end))
            """
        );
    }

    /// <summary>
    /// Connects one spy to the model. The closures read the element and the last press when they
    /// run, so they see a drag handler or a press that came after this call.
    /// </summary>
    private static void Watch(Spy spy, RectTransform rect, HandlerRules.Element element, Board board)
    {
        HandlerRules rules = board.Rules;
        PointerEvent? downRecord = null;
        spy.Heard = (kind, pointer) =>
        {
            // Events from pointers other than the primary one are kept from the model altogether.
            if (!pointer.IsPrimary)
                return;
            if (kind == "PointerDown")
                downRecord = pointer;
            var parent = (RectTransform)rect.Parent!;
            Camera? camera = board.Camera;
            string local = "";
            // Only a drag carries a position in the parent's space, marked when either axis goes
            // beyond 120: (130, 5) gives "out (130.00,5.00)", while exactly 120 is not marked.
            if (kind == "Drag" && parent.ScreenToLocal(pointer.Position, camera, out Vector2 point))
                local = (MathF.Abs(point.X) > 120 || MathF.Abs(point.Y) > 120 ? "out " : "") + Vec2(point);
            rules.Hear(
                element.Obj,
                kind,
                $"ev({Num(pointer.Position.X)},{Num(pointer.Position.Y)})",
                FrameTime.PreciseNow,
                Vec3(Input.MousePosition.WithZ(0)),
                Vec3(pointer.Hit.WorldPosition),
                local,
                pointer.IsCanceled
            );
        };
        spy.Frame = () =>
        {
            // Until a primary press has been heard there is no record to offer, and DownRecord is
            // left as it was.
            if (element.Drag is { } drag && downRecord is { } record)
                drag.DownRecord = () => (Vec2(record.Position), Vec3(record.Hit.WorldPosition));
            rules.Frame(element.Obj, FrameTime.PreciseNow);
        };
        spy.LostFocus = () => rules.LoseFocus(element.Obj, Vec3(Input.MousePosition.WithZ(0)));
    }

    /// <summary>
    /// With anchors and pivot at zero, corner is the offset from the parent's minimum corner and
    /// the size delta is the full size. The item at (300, 100) sized 700 by 550 thus spans 300 to
    /// 1000 and 100 to 650. Names have to be unique on a board, since Rects and the Lua lookups
    /// both go by them.
    /// </summary>
    private static RectTransform Place(Board board, string name, Transform parent, Vector2 corner, Vector2 size)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (Vector2.Zero, Vector2.Zero, Vector2.Zero);
        (rect.AnchoredPosition, rect.SizeDelta) = (corner, size);
        board.Rects[name] = rect;
        return rect;
    }
}
