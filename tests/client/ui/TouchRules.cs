namespace Lanes.Client.Tests;

/// <summary>
/// The touch loop and the press button written out once more from their rules alone. Scene objects are names with a
/// parent each; what lies under a point is asked of the test. Every call that the loop makes on an element, and every
/// event that a button tells its script, goes to one log, so that two readings can be held to each other line by line.
/// Nothing here reads the touch system's code.
/// </summary>
internal sealed class TouchRules
{
    public enum Loop
    {
        Normal,
        Press,
        Draging,
    }

    public enum Look
    {
        Normal,
        Press,
        Release,
    }

    public readonly record struct Finger(float X, float Y, bool Began, bool Ended);

    public sealed class Button(string obj)
    {
        public readonly string Obj = obj;
        public bool DisableEvent;
        public Look State;
        public float CurrentScale = 1;
        public float PressScale = 0.9f;
        public float ScaleSpeed = 1.2f;
        public double LastClickTime;
        public double LastPressTime;
    }

    // Read apart from the letter: the press and click times are kept in double, where a float of the seconds since
    // start tells no press from its release once the game has been open for some days. As a press time, no press is
    // waiting.
    private const double NoPress = double.MaxValue;

    public readonly List<Button> Registered = [];
    public readonly Dictionary<string, string> Parent = [];
    public readonly List<string> Log = [];
    public required string SystemObj;
    public Loop State;
    public Button? Current;
    public float LastX,
        LastY,
        CurX,
        CurY;

    /// <summary>One frame of the touch loop over the touches listed in it, then every button's scale.</summary>
    public void Frame(IReadOnlyList<Finger> touches, Func<float, float, string?> hitAt, double now, float dt)
    {
        bool single = touches.Count == 1;
        if (State == Loop.Normal && single)
        {
            (CurX, CurY) = (touches[0].X, touches[0].Y);
            if (touches[0].Began)
                Down(hitAt, now);
        }
        if (Current is not null)
        {
            if (single)
                (CurX, CurY) = (touches[0].X, touches[0].Y);
            if (single && touches[0].Ended)
            {
                Log.Add($"{Current.Obj} Release {CurX} {CurY}");
                Release(Current, now);
                if (State == Loop.Press)
                    PressUp(Current);
                else if (State == Loop.Draging)
                    EndDrag(Current, told: true);
                State = Loop.Normal;
                Current = null;
            }
            else if (touches.Count == 0)
            {
                // Read apart from the letter: with no touch left on the screen the press is lost, where by the letter
                // it would hold on, shrunk, until a touch that the system cancelled fired a long press by itself.
                Log.Add($"{Current.Obj} Cancel");
                Current.State = Look.Release;
                Current.LastPressTime = NoPress;
                if (State == Loop.Press)
                    PressUp(Current);
                else
                    EndDrag(Current, told: false);
                State = Loop.Normal;
                Current = null;
            }
            else
            {
                float dx = CurX - LastX,
                    dy = CurY - LastY;
                float d = dx * dx + dy * dy;
                if (d > 250 && State == Loop.Press)
                {
                    Log.Add($"{Current.Obj} BeginDrag {CurX} {CurY} {dx} {dy}");
                    BeginDrag(Current);
                    State = Loop.Draging;
                    (LastX, LastY) = (CurX, CurY);
                }
                else if (d > 1 && State == Loop.Draging)
                {
                    Log.Add($"{Current.Obj} Draging {CurX} {CurY} {dx} {dy}");
                    if (!Current.DisableEvent)
                        Log.Add($"{Current.Obj} draging");
                    (LastX, LastY) = (CurX, CurY);
                }
            }
        }
        else if (State != Loop.Normal && touches.Count == 0)
            State = Loop.Normal;
        foreach (Button b in Registered)
            Scale(b, now, dt);
    }

    private void Down(Func<float, float, string?> hitAt, double now)
    {
        string? hit = Registered.Count == 0 ? null : hitAt(CurX, CurY);
        Button? pressed = Find(hit);
        foreach (Button b in Registered)
        {
            if (b.Obj == hit)
                continue;
            Log.Add($"{b.Obj} Other {hit ?? "none"}");
            if (!b.DisableEvent)
                Log.Add($"{b.Obj} other {hit ?? "none"}");
        }
        if (pressed is null)
            return;
        Current = pressed;
        Log.Add($"{pressed.Obj} Pressed {CurX} {CurY}");
        Press(pressed, now);
        State = Loop.Press;
        (LastX, LastY) = (CurX, CurY);
    }

    private Button? Find(string? hit)
    {
        for (string? obj = hit; obj is not null && obj != SystemObj; obj = Parent.GetValueOrDefault(obj))
        {
            foreach (Button b in Registered)
            {
                if (b.Obj == obj)
                    return b;
            }
        }
        return null;
    }

    private void Press(Button b, double now)
    {
        if (b.DisableEvent)
            return;
        if (b.LastPressTime < NoPress && now <= b.LastPressTime + 0.1f)
        {
            Log.Add($"{b.Obj} double");
            b.LastPressTime = NoPress;
            return;
        }
        b.State = Look.Press;
        Log.Add($"{b.Obj} press");
        b.LastPressTime = now;
    }

    private void PressUp(Button b)
    {
        if (!b.DisableEvent)
            Log.Add($"{b.Obj} pressup");
    }

    private void Release(Button b, double now)
    {
        if (b.State == Look.Press)
            b.State = Look.Release;
        if (now > b.LastClickTime + 0.15f && now > b.LastPressTime)
        {
            b.LastClickTime = now;
            Log.Add($"{b.Obj} click");
        }
    }

    private void BeginDrag(Button b)
    {
        if (b.DisableEvent)
            return;
        b.State = Look.Release;
        b.LastPressTime = NoPress;
        Log.Add($"{b.Obj} dragbegin");
    }

    private void EndDrag(Button b, bool told)
    {
        Log.Add($"{b.Obj} EndDrag {CurX} {CurY}");
        b.State = Look.Release;
        b.LastPressTime = NoPress;
        if (told)
            Log.Add($"{b.Obj} dragend");
    }

    private void Scale(Button b, double now, float dt)
    {
        if (b.State == Look.Press)
        {
            if (b.CurrentScale <= b.PressScale)
            {
                if (now > b.LastPressTime + 1.2f)
                {
                    Log.Add($"{b.Obj} long");
                    b.LastPressTime = NoPress;
                }
            }
            else
                b.CurrentScale = Math.Clamp(b.CurrentScale * (1 - dt * b.ScaleSpeed), b.PressScale, 1);
        }
        else if (b.State == Look.Release)
        {
            b.CurrentScale = Math.Clamp(b.CurrentScale * (1 + dt * b.ScaleSpeed), b.PressScale, 1);
            if (b.CurrentScale >= 1)
                b.State = Look.Normal;
        }
    }
}

/// <summary>
/// The interface's pointer events as the battle's touch surface hears them, for one finger: a press on it, a drag once
/// the finger has gone 10 pixels from the press, and the release, then the drag's end.
/// </summary>
internal sealed class SurfacePointerRules(BattleSurfaceRules surface)
{
    private readonly Dictionary<int, (float X, float Y, bool Dragging)> held = [];

    public void Touch(int id, float x, float y, bool began, bool moved, bool lifted, bool onSurface)
    {
        if (began)
        {
            if (onSurface)
            {
                held[id] = (x, y, false);
                surface.Press(x, y);
            }
            return;
        }
        if (!held.TryGetValue(id, out var finger))
            return;
        if (moved)
        {
            float dx = x - finger.X,
                dy = y - finger.Y;
            if (!finger.Dragging && MathF.Sqrt(dx * dx + dy * dy) >= 10)
            {
                held[id] = finger = finger with { Dragging = true };
                surface.DragBegin(x, y);
            }
            if (finger.Dragging)
                surface.Drag(x, y);
        }
        if (!lifted)
            return;
        surface.Release(x, y);
        if (finger.Dragging)
            surface.DragEnd(x, y);
        held.Remove(id);
    }
}
