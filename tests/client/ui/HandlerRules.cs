namespace Lanes.Client.Tests;

/// <summary>
/// The routing of a screen's controls to its table, and the drag and double-click handlers, written out once more from
/// their rules alone. Scene objects are names; the platform's pointer events are told to it object by object as the
/// platform hands them out, with their arguments already written as text. Every call into Lua goes to one log as
/// "label arguments", so that two readings can be held to each other line by line. Nothing here reads the code of the
/// catcher or of the handlers.
/// </summary>
internal sealed class HandlerRules
{
    /// <summary>What a Lua function does once it has told that it was called.</summary>
    public enum Act
    {
        Missing,
        Tell,
        Throw,
        DestroySelf,
        Rebind,
        OpenPanel,
    }

    public sealed record Slot(string Label, Act Act);

    public static readonly string[] CatcherFunctions =
    [
        "OnButtonClick",
        "OnToggleChange",
        "OnClick",
        "OnPointEnter",
        "OnPointExit",
        "OnSelect",
        "OnUpdateSelect",
        "OnPointDown",
        "OnPointUp",
        "OnBeginDrag",
        "OnDraging",
        "OnDrop",
        "OnEndDrag",
    ];

    public static readonly string[] DragSlots = ["Click", "Press", "Release", "StartDrag", "OnDrag", "EndDrag"];

    public sealed class Catcher(string obj)
    {
        public readonly string Obj = obj;
        public bool Interactable = true;

        /// <summary>The table as the scripts hold it now; what was fetched from it at registration is apart.</summary>
        public readonly Dictionary<string, Slot> Table = [];
        public Dictionary<string, Slot>? Fetched;
        public string TableName = "";
    }

    public enum Control
    {
        Trigger,
        Button,
        Toggle,
        PressButton,
    }

    public sealed class Element(string obj)
    {
        public readonly string Obj = obj;
        public string? Parent;

        /// <summary>The components that hear pointer events, in their order on the object.</summary>
        public readonly List<string> Order = [];
        public readonly Dictionary<Control, List<Catcher>> Wired = [];
        public bool IsOn;

        public Drag? Drag;
        public DoubleClick? DoubleClick;

        /// <summary>A press button's own Lua click function.</summary>
        public Slot? PressClick;

        /// <summary>A slider's Lua function, and its value as it reads now.</summary>
        public Slot? SliderChanged;
        public Func<float>? SliderValue;
    }

    public sealed class Drag
    {
        public readonly Dictionary<string, Slot> Slots = [];
        public bool HadInvoke,
            IsPointerDown,
            IsDragging;
        public double RecordTime;
        public float Interval = 0.2f;

        /// <summary>The pointer's position and hit as they read now: the platform keeps one record a pointer.</summary>
        public Func<(string Position, string Hit)>? DownRecord;
    }

    public sealed class DoubleClick
    {
        public Slot Callback = new("", Act.Missing);
        public bool IsClicked;
        public double ClickedTime;
    }

    public readonly Dictionary<string, Element> Elements = [];
    public readonly Dictionary<string, Catcher> Catchers = [];
    public readonly List<string> Log = [];

    /// <summary>Errors that the platform should have logged, one for each call that threw.</summary>
    public int Thrown;

    /// <summary>Objects whose scripts asked for their end; they go at the end of the frame.</summary>
    public readonly HashSet<string> Doomed = [];
    public int PanelsOpened;

    private bool IsWithin(string obj, string ancestor)
    {
        for (string? node = obj; node is not null; node = Elements.TryGetValue(node, out var e) ? e.Parent : null)
        {
            if (node == ancestor)
                return true;
        }
        return false;
    }

    public void Register(Catcher catcher, string tableName)
    {
        catcher.TableName = tableName;
        catcher.Fetched = new(catcher.Table);
        ReInit(catcher);
    }

    public void ReInit(Catcher catcher)
    {
        foreach (Element element in Subtree(catcher))
        {
            foreach (Control control in element.Wired.Keys)
                element.Wired[control] = [catcher];
        }
    }

    public void Init(Catcher catcher)
    {
        foreach (Element element in Subtree(catcher))
        {
            foreach (var (control, listeners) in element.Wired)
            {
                // Buttons and toggles take one more listener; a trigger and a press button hold each catcher once,
                // the latest last.
                if (control is Control.Trigger or Control.PressButton)
                    listeners.Remove(catcher);
                listeners.Add(catcher);
            }
        }
    }

    private List<Element> Subtree(Catcher catcher) => [.. Elements.Values.Where(e => IsWithin(e.Obj, catcher.Obj))];

    /// <summary>The end of a frame: what the scripts destroyed goes, with everything under it.</summary>
    public void EndFrame()
    {
        foreach (string obj in Elements.Keys.Where(obj => Doomed.Any(doomed => IsWithin(obj, doomed))).ToList())
            Elements.Remove(obj);
        Doomed.Clear();
    }

    /// <summary>Tells one catcher of an event; true when its function threw.</summary>
    private bool Route(Catcher catcher, string function, string obj, string args)
    {
        if (!catcher.Interactable || catcher.Fetched is null)
            return false;
        if (!catcher.Fetched.TryGetValue(function, out Slot? slot))
            return false;
        Call(
            slot,
            $"{catcher.TableName} {args}",
            rebind: () =>
            {
                catcher.Table[function] = slot with { Label = slot.Label + "'", Act = Act.Tell };
                Register(catcher, catcher.TableName);
            },
            self: obj
        );
        return slot.Act == Act.Throw;
    }

    // The error goes back to whoever handed out the event, past the listeners after the one that threw.
    private bool RouteToAll(Element element, Control control, string function, string args)
    {
        foreach (Catcher c in Snapshot(element, control))
        {
            if (Route(c, function, element.Obj, args))
                return true;
        }
        return false;
    }

    /// <summary>A press button's click, once its test passed: the catchers' "OnClick", then its own function.</summary>
    public void PressClick(string obj)
    {
        if (!Elements.TryGetValue(obj, out Element? element))
            return;
        if (RouteToAll(element, Control.PressButton, "OnClick", obj))
            return;
        if (element.PressClick is { } slot)
            Call(
                slot,
                obj,
                rebind: () => element.PressClick = slot with { Label = slot.Label + "'", Act = Act.Tell },
                self: obj
            );
    }

    /// <summary>Tells a call, and does what the function does after it.</summary>
    private void Call(Slot slot, string args, Action rebind, string? self = null)
    {
        if (slot.Act == Act.Missing)
            return;
        Log.Add(args.Length == 0 ? slot.Label : $"{slot.Label} {args}");
        switch (slot.Act)
        {
            case Act.Throw:
                Thrown++;
                break;
            case Act.DestroySelf when self is not null:
                Doomed.Add(self);
                break;
            case Act.Rebind:
                rebind();
                break;
            case Act.OpenPanel:
                PanelsOpened++;
                break;
        }
    }

    /// <summary>
    /// One pointer event handed to an object: "PointerClick", "PointerDown" and so on as the platform names them.
    /// <paramref name="go"/> names the object as the scripts write it, and <paramref name="data"/> the pointer's data.
    /// </summary>
    public void Hear(
        string obj,
        string kind,
        string data,
        double now,
        string mouse,
        string hitPosition,
        string local,
        bool canceled = false
    )
    {
        if (!Elements.TryGetValue(obj, out Element? element))
            return;
        foreach (string component in element.Order)
        {
            switch (component)
            {
                case "Button" when kind == "PointerClick":
                    RouteToAll(element, Control.Button, "OnButtonClick", $"button:{obj}");
                    break;
                case "Toggle" when kind == "PointerClick":
                    element.IsOn = !element.IsOn;
                    RouteToAll(
                        element,
                        Control.Toggle,
                        "OnToggleChange",
                        $"toggle:{obj} {(element.IsOn ? "true" : "false")}"
                    );
                    break;
                case "Trigger":
                    if (TriggerRoute(kind) is { } route)
                        RouteToAll(element, Control.Trigger, route.Function, route.WithData ? $"{obj} {data}" : obj);
                    break;
                case "Drag" when element.Drag is { } drag:
                    HearDrag(element, drag, kind, now, mouse, hitPosition, local, canceled);
                    break;
                // Let go of, a slider tells its value once more.
                case "SliderHandler" when kind == "PointerUp":
                    SliderChanged(obj, element.SliderValue!());
                    break;
                case "DoubleClick" when element.DoubleClick is { } twice && kind == "PointerClick":
                    if (twice.IsClicked && now - twice.ClickedTime <= 1.0f + Lanes.Runtime.FrameTime.Tolerance)
                    {
                        Call(twice.Callback, "false", rebind: () => Rebind(twice), self: obj);
                        twice.IsClicked = false;
                    }
                    else
                        (twice.IsClicked, twice.ClickedTime) = (true, now);
                    break;
            }
        }
    }

    /// <summary>The slider's value changed; its handler tells the value.</summary>
    public void SliderChanged(string obj, float value)
    {
        if (Elements.GetValueOrDefault(obj) is { SliderChanged: { } slot } element)
            Call(
                slot,
                Text(value),
                rebind: () => element.SliderChanged = slot with { Label = slot.Label + "'", Act = Act.Tell },
                self: obj
            );
    }

    private static string Text(float value) =>
        ((double)value).ToString("F2", System.Globalization.CultureInfo.InvariantCulture);

    private static void Rebind(DoubleClick twice) =>
        twice.Callback = twice.Callback with { Label = twice.Callback.Label + "'", Act = Act.Tell };

    private static List<Catcher> Snapshot(Element element, Control control) =>
        element.Wired.TryGetValue(control, out var listeners) ? [.. listeners] : [];

    private static (string Function, bool WithData)? TriggerRoute(string kind) =>
        kind switch
        {
            "PointerClick" => ("OnClick", false),
            "PointerEnter" => ("OnPointEnter", false),
            "PointerExit" => ("OnPointExit", false),
            "Select" => ("OnSelect", false),
            "SelectedFrame" => ("OnUpdateSelect", false),
            "PointerDown" => ("OnPointDown", true),
            "PointerUp" => ("OnPointUp", true),
            "DragBegin" => ("OnBeginDrag", true),
            "Drag" => ("OnDraging", true),
            "DragEnd" => ("OnEndDrag", true),
            "Drop" => ("OnDrop", true),
            _ => null,
        };

    private void DragCall(Element element, Drag drag, string slot, string args) =>
        Call(
            drag.Slots[slot],
            args,
            rebind: () =>
                drag.Slots[slot] = drag.Slots[slot] with { Label = drag.Slots[slot].Label + "'", Act = Act.Tell },
            self: element.Obj
        );

    private bool Has(Drag drag, string slot) => drag.Slots[slot].Act != Act.Missing;

    private void HearDrag(
        Element element,
        Drag drag,
        string kind,
        double now,
        string mouse,
        string hitPosition,
        string local,
        bool canceled
    )
    {
        switch (kind)
        {
            case "PointerDown":
                (drag.RecordTime, drag.IsPointerDown) = (now, true);
                break;
            case "DragBegin":
                DragCall(element, drag, "StartDrag", "");
                break;
            case "Drag":
                // A point that cannot be put in the parent's rectangle is no step at all.
                if (local.Length == 0)
                    break;
                if (local.StartsWith("out ", StringComparison.Ordinal))
                {
                    if (drag.HadInvoke && Has(drag, "Release"))
                    {
                        DragCall(element, drag, "Release", "");
                        (drag.IsPointerDown, drag.HadInvoke) = (false, false);
                    }
                    drag.IsDragging = true;
                    local = local[4..];
                }
                DragCall(element, drag, "OnDrag", $"{local} {mouse}");
                break;
            case "PointerUp":
                DragCall(element, drag, "Release", "");
                // Our reading: the platform lets go of a press that is lost to another window, and that is no click.
                if (Has(drag, "Click") && !drag.IsDragging && !drag.HadInvoke && !canceled)
                    DragCall(element, drag, "Click", hitPosition);
                (drag.IsPointerDown, drag.HadInvoke) = (false, false);
                break;
            case "DragEnd":
                drag.IsDragging = false;
                DragCall(element, drag, "EndDrag", mouse);
                break;
        }
    }

    /// <summary>A drag handler's frame call.</summary>
    public void Frame(string obj, double now)
    {
        // An object that its scripts destroyed goes late in the frame, after its frame call.
        if (Elements.GetValueOrDefault(obj)?.Drag is not { } drag)
            return;
        if (
            !drag.HadInvoke
            && !drag.IsDragging
            && drag.IsPointerDown
            && now - drag.RecordTime > drag.Interval + Lanes.Runtime.FrameTime.Tolerance
        )
        {
            var (position, hit) = drag.DownRecord!();
            drag.HadInvoke = true;
            DragCall(Elements[obj], drag, "Press", $"{position} {hit}");
        }
    }

    /// <summary>The application lost the focus: what a drag handler does, beside the platform's let-go.</summary>
    public void LoseFocus(string obj, string mouse)
    {
        if (Elements.GetValueOrDefault(obj)?.Drag is not { } drag)
            return;
        Element element = Elements[obj];
        if (drag.IsDragging && Has(drag, "EndDrag"))
        {
            DragCall(element, drag, "EndDrag", mouse);
            drag.IsDragging = false;
        }
        if (drag.HadInvoke && Has(drag, "Release"))
        {
            DragCall(element, drag, "Release", "");
            (drag.IsPointerDown, drag.HadInvoke) = (false, false);
        }
    }
}
