/*
 * Plays random fingers on a small real screen and predicts from plain models what should be heard.
 * Bench builds the real side and gathers calls and button events in Log and battle commands in
 * Sent. In each frame Play queues finger changes, steps the bench, then feeds the touches that
 * Input reports to SurfacePointerRules and TouchRules. TopAt stands in for the raycast on the
 * rules' side, working from Layout and the rules' own button scales. Layout thus shapes both
 * sides: its order is the drawing order, and a parent must come before its child.
 */
using System.Numerics;
using Engine;
using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Lanes.Client.Tests;

// Seeded runs of one to three fingers on press buttons, a child of one, a button lying over another and the battle's
// touch surface behind them all, beside the touch loop, the press button and the surface written out once more on
// their own: compared after every frame on each call that the loop made on which element and where, every event that a
// button told (press, double click, click, press-up, long press, press elsewhere and the drags), and every command that
// the surface sent with its position.
public sealed class TouchBesideItsRulesTests
{
    /// <summary>
    /// Runs from a sixtieth of a second to 1.3 s, so that a hold may last many frames or pass
    /// within one; 1/30 stands twice and is drawn twice as often.
    /// </summary>
    private static readonly float[] FrameLengths = [1 / 60f, 1 / 30f, 1 / 30f, 0.05f, 0.09f, 0.13f, 0.4f, 1.3f];

    /// <summary>A press button that also writes down what the touch loop asks of it.</summary>
    public sealed class SpyButton : UIScaleButton
    {
        /// <summary>
        /// Must be set before the touch loop first reaches the button, since the overrides write to
        /// it without a check for null.
        /// </summary>
        public List<string>? Log;

        public override void OnPressed(Vector2 position)
        {
            // Written before the base call, so that the loop's call stands in the log ahead of the
            // events it raises. Calls have a capital and events do not: "A Pressed" against "A
            // press".
            Log!.Add($"{SceneObject.Name} Pressed {position.X} {position.Y}");
            base.OnPressed(position);
        }

        public override void OnPressOther(SceneObject? go)
        {
            // A press that hits no object comes with null and is written as "none".
            Log!.Add($"{SceneObject.Name} Other {go?.Name ?? "none"}");
            base.OnPressOther(go);
        }

        public override void OnRelease(Vector2 position)
        {
            Log!.Add($"{SceneObject.Name} Release {position.X} {position.Y}");
            base.OnRelease(position);
        }

        public override void OnBeginDrag(Vector2 position, Vector2 delta)
        {
            Log!.Add($"{SceneObject.Name} BeginDrag {position.X} {position.Y} {delta.X} {delta.Y}");
            base.OnBeginDrag(position, delta);
        }

        public override void OnDraging(Vector2 position, Vector2 delta)
        {
            Log!.Add($"{SceneObject.Name} Draging {position.X} {position.Y} {delta.X} {delta.Y}");
            base.OnDraging(position, delta);
        }

        public override void OnEndDrag(Vector2 position)
        {
            Log!.Add($"{SceneObject.Name} EndDrag {position.X} {position.Y}");
            base.OnEndDrag(position);
        }

        protected internal override void OnCancel()
        {
            Log!.Add($"{SceneObject.Name} Cancel");
            base.OnCancel();
        }
    }

    // Screen pixels from the bottom-left corner: the lower-left corner and the size. C is a plain child of B, and E lies
    // over a corner of B.
    private static readonly (string Name, string? Parent, Vector2 Corner, float Size)[] Layout =
    [
        ("A", null, new(100, 100), 200),
        ("B", null, new(400, 400), 200),
        ("C", "B", new(450, 450), 50),
        ("E", null, new(545, 545), 150),
    ];

    /// <summary>
    /// The real side of one run: screen, buttons, surface and listeners. The constructor leaves it
    /// one step old with an empty log.
    /// </summary>
    private sealed class Bench : IDisposable
    {
        private readonly HeadlessWorld world = new();
        private readonly LuaEnv lua = new();
        /// <summary>
        /// Spy calls, button delegates and Lua prints all go into this one list, so their order
        /// among one another is compared too.
        /// </summary>
        public readonly List<string> Log = [];
        public readonly List<(int, float, float)> Sent = [];
        public readonly Dictionary<string, SpyButton> Buttons = [];

        public Bench()
        {
            // Screen and root are both 1000 by 1000, so that the numbers in Layout serve as screen
            // pixels and as units of the canvas.
            Screen.Resize(1000, 1000);
            lua.Print = Log.Add;
            var root = new SceneObject("UI").AddComponent<RectTransform>();
            root.SceneObject.AddComponent<Canvas>();
            root.SceneObject.AddComponent<GraphicRaycaster>();
            root.SizeDelta = new(1000, 1000);
            root.SceneObject.AddComponent<PointerSystem>();
            root.SceneObject.AddComponent<UICustomEventSystem>();

            // Placed before the buttons, so that it lies behind them; TopAt likewise falls back to
            // it only where no entry of Layout covers the point.
            RectTransform field = Place("Field", root, new(0, 0), 1000);
            field.SceneObject.AddComponent<BattleInput>();
            var made = new Dictionary<string, RectTransform>();
            foreach (var (name, parent, corner, size) in Layout)
            {
                // Looks the parent up among those already made, which is why B must stand before C
                // in Layout.
                RectTransform rect = made[name] = Place(name, parent is null ? root : made[parent], corner, size);
                // C has an image but no button of its own, so a finger can come down on a child of
                // B instead of on B itself.
                if (name == "C")
                    continue;
                var button = rect.SceneObject.AddComponent<SpyButton>();
                (button.Log, button.hasSound) = (Log, false);
                button.onPress = _ => Log.Add($"{name} press");
                button.onPressUp = _ => Log.Add($"{name} pressup");
                button.onClick = _ => Log.Add($"{name} click");
                button.onLongPress = _ => Log.Add($"{name} long");
                button.onPressOther = go => Log.Add($"{name} other {go?.Name ?? "none"}");
                // Double clicks and drags are told through Lua functions; their print ends in Log
                // because lua.Print was set to Log.Add above.
                button.SetDoubleClickEvent(Tell($"{name} double"));
                button.SetDragEvent(Tell($"{name} dragbegin"), Tell($"{name} draging"), Tell($"{name} dragend"));
                Buttons[name] = button;
            }
            foreach (GameCommand command in Commands)
                CommandCenter.Instance.RegisterGameCommand(command, Heard(command));
            // One step lets the new components start; what they write meanwhile is dropped, as the
            // rules begin with an empty log.
            world.Step();
            Log.Clear();
        }

        private static readonly GameCommand[] Commands =
        [
            GameCommand.StartDragBattleCamera,
            GameCommand.DragBattleCamera,
            GameCommand.EndDragBattleCamera,
            GameCommand.ClickBattleInput,
        ];

        /// <summary>
        /// Keeps the very delegates that were registered: Heard makes a new closure on each call,
        /// so calling it again would not give one that unregisters the first.
        /// </summary>
        private readonly Dictionary<GameCommand, Response> heard = [];

        private Response Heard(GameCommand command) =>
            heard[command] = args =>
            {
                // A command without a position is recorded at 0, 0.
                Vector2 at = args?.ReadObject(0) is Vector2 point ? point : default;
                Sent.Add(((int)command, at.X, at.Y));
            };

        /// <summary>
        /// The text is set into Lua source between single quotes, so it must not hold a quote
        /// itself. The chunk returns one function, hence entry 0.
        /// </summary>
        private LuaFunction Tell(string what) =>
            (LuaFunction)lua.DoString($"return function() print('{what}') end")[0]!;

        private static RectTransform Place(string name, RectTransform parent, Vector2 corner, float size)
        {
            // With anchors and pivot at zero, the position is the offset between the lower-left
            // corners, and a scaled button shrinks towards its own corner, as TopAt reckons.
            RectTransform rect = RectTransform.Create(name, parent);
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (Vector2.Zero, Vector2.Zero, Vector2.Zero);
            // Layout gives screen positions, so the parent's corner is taken off: C at 450 in B at
            // 400 sits at 50. The root is not in Layout, and Corner would throw for it.
            Vector2 parentCorner = parent.SceneObject.Name == "UI" ? Vector2.Zero : Corner(parent.SceneObject.Name);
            (rect.AnchoredPosition, rect.SizeDelta) = (corner - parentCorner, new(size, size));
            rect.SceneObject.AddComponent<Image>();
            return rect;
        }

        public void Step(float dt) => World.Step(dt);

        public void Dispose()
        {
            // The command centre outlives the bench, so without this the listeners of earlier
            // seeds would still be called in later runs.
            foreach (var (command, response) in heard)
                CommandCenter.Instance.UnregisterGameCommand(command, response);
            world.Dispose();
            lua.Dispose();
        }
    }

    private static Vector2 Corner(string name) => Layout.First(item => item.Name == name).Corner;

    /// <summary>
    /// The topmost object at a point: the later of two that overlap, a child over its parent, then the field. A button
    /// that is pressed, or springs back, is smaller about its corner, and so is what it holds.
    /// </summary>
    private static string TopAt(float x, float y, Func<string, float> scaleOf)
    {
        // Later entries overwrite earlier ones, so the last match is the topmost: at (550.5,
        // 550.5) both B and E match at full scale, and E wins.
        string top = "Field";
        foreach (var (name, parent, corner, size) in Layout)
        {
            Vector2 from = corner;
            float scale = scaleOf(name);
            if (parent is not null)
            {
                float outer = scaleOf(parent);
                // A child moves and shrinks with its parent: with B at 0.9, C starts at 400 + 50 *
                // 0.9 = 445 and is 45 wide, so a finger at 492.5 is on B, no longer on C.
                from = Corner(parent) + (corner - Corner(parent)) * outer;
                scale *= outer;
            }
            if (x >= from.X && x <= from.X + size * scale && y >= from.Y && y <= from.Y + size * scale)
                top = name;
        }
        return top;
    }

    [Fact]
    public void Fingers_on_buttons_and_on_the_field_are_heard_by_the_element_under_them_as_their_rules_say()
    {
        for (int seed = 0; seed < 150; seed++)
            Play(seed);
    }

    private static void Play(int seed)
    {
        var random = new Random(seed);
        // Disposed even when a comparison throws, so that a failed run takes its listeners away.
        using var bench = new Bench();
        var surface = new BattleSurfaceRules();
        var pointers = new SurfacePointerRules(surface);
        var rules = new TouchRules { SystemObj = "UI" };
        foreach (var (name, parent, _, _) in Layout)
        {
            if (parent is not null)
                rules.Parent[name] = parent;
            else
                rules.Parent[name] = "UI";
            // Registered in the order of Layout, as the real buttons are added: A, B, E.
            if (name != "C")
                rules.Registered.Add(new TouchRules.Button(name));
        }
        rules.Parent["Field"] = "UI";

        int fingers = 1 + random.Next(3);
        // Where each finger now on the screen was last put; a finger not in here is up.
        var down = new Dictionary<int, Vector2>();
        var history = new List<string>();
        for (int frame = 0; frame < 120; frame++)
        {
            var plan = new List<string>();
            for (int id = 1; id <= fingers; id++)
            {
                // Read before any change, so a finger put down in this frame neither moves nor
                // lifts until a later one.
                bool isDown = down.TryGetValue(id, out Vector2 at);
                // Extra fingers come rarely, so that a single one is often alone on the screen.
                int chance = id == 1 ? 3 : 10;
                if (!isDown && random.Next(chance) == 0)
                {
                    at = NextSpot(random);
                    Input.Queue.SetTouch(id, at, down: true);
                    down[id] = at;
                    plan.Add($"{id} down {at}");
                }
                else if (isDown)
                {
                    int move = random.Next(10);
                    if (move < 6)
                    {
                        at += NextStep(random);
                        Input.Queue.SetTouch(id, at, down: true);
                        down[id] = at;
                        plan.Add($"{id} to {at}");
                    }
                    // Drawn apart from the move, so a finger may move and lift within one frame;
                    // it lifts where the move left it.
                    if (random.Next(6) == 0)
                    {
                        Input.Queue.SetTouch(id, at, down: false);
                        down.Remove(id);
                        plan.Add($"{id} up {at}");
                    }
                }
            }
            if (random.Next(40) == 0)
            {
                // The switch is made on the real button and on its twin in the rules before the
                // step, so both know it for this frame's touches.
                var (name, button) = bench.Buttons.ElementAt(random.Next(bench.Buttons.Count));
                bool off = random.Next(2) == 0;
                button.SetDisableEvent(off);
                rules.Registered.First(b => b.Obj == name).DisableEvent = off;
                plan.Add($"{name} events {(off ? "off" : "on")}");
            }

            float dt = FrameLengths[random.Next(FrameLengths.Length)];
            bench.Step(dt);
            // Takes the scale from the rules and not from the real button, so the prediction does
            // not lean on what is tested. C and the field are not registered and count as 1.
            float ScaleOf(string name) => rules.Registered.FirstOrDefault(b => b.Obj == name)?.CurrentScale ?? 1;
            var listed = new List<TouchRules.Finger>();
            // Read after the step, so the rules get the very touches and phases of the frame that
            // the real elements have just handled.
            foreach (Touch touch in Input.Touches)
            {
                listed.Add(
                    new(
                        touch.Position.X,
                        touch.Position.Y,
                        touch.Phase == TouchPhase.Began,
                        touch.Phase == TouchPhase.Ended
                    )
                );
                // Runs before rules.Frame, so TopAt here still sees the scales that the last frame
                // left.
                pointers.Touch(
                    touch.Id,
                    touch.Position.X,
                    touch.Position.Y,
                    touch.Phase == TouchPhase.Began,
                    touch.Delta != Vector2.Zero,
                    touch.IsLifted,
                    TopAt(touch.Position.X, touch.Position.Y, ScaleOf) == "Field"
                );
            }
            // Called once with all touches listed. The scales are looked up at each call of TopAt,
            // so a change made earlier within this frame counts.
            rules.Frame(listed, (x, y) => TopAt(x, y, ScaleOf), FrameTime.PreciseUnscaledNow, FrameTime.UnscaledDelta);
            history.Add($"[{string.Join(", ", plan)}] over {dt}");

            string context = $"seed {seed}, frame {frame}: {string.Join("; ", history.TakeLast(8))}";
            Assert.True(
                rules.Log.SequenceEqual(bench.Log),
                $"{context}\nours:  {string.Join(" | ", bench.Log)}\nrules: {string.Join(" | ", rules.Log)}"
            );
            // Neither Sent list is emptied between frames, so the commands are compared from the
            // start of the run, while the logs hold one frame only.
            Assert.True(
                surface.Sent.SequenceEqual(bench.Sent),
                $"{context}\nours:  {string.Join(" | ", bench.Sent)}\nrules: {string.Join(" | ", surface.Sent)}"
            );
            (rules.Log as List<string>).Clear();
            bench.Log.Clear();
        }
    }

    // Half a pixel off the grid, so that no finger lands on an edge, which the rules leave to the platform.
    private static Vector2 NextSpot(Random random) =>
        random.Next(3) switch
        {
            0 => new(random.Next(0, 999) + 0.5f, random.Next(0, 999) + 0.5f),
            _ => Corner(Layout[random.Next(Layout.Length)].Name)
                + new Vector2(random.Next(0, 60) + 0.5f, random.Next(0, 60) + 0.5f),
        };

    /// <summary>
    /// Whole-number steps keep the half pixel that NextSpot gives. The upper bounds are exclusive,
    /// so the first case gives -1, 0 or 1 on each axis and may leave the finger where it was; the
    /// others reach up to 6, 12, 40 and 20 pixels.
    /// </summary>
    private static Vector2 NextStep(Random random) =>
        random.Next(5) switch
        {
            0 => new(random.Next(-1, 2), random.Next(-1, 2)),
            1 => new(random.Next(-6, 7), random.Next(-6, 7)),
            2 => new(random.Next(-12, 13), 0),
            3 => new(random.Next(-40, 41), random.Next(-40, 41)),
            _ => new(0, random.Next(-20, 21)),
        };
}
