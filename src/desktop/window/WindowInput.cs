using Raylib_cs;
using MouseButton = Lanes.Runtime.MouseButton;

namespace Lanes.Desktop;

/// <summary>Reports the window's mouse and keyboard.</summary>
internal sealed class WindowInput : IInputSource, IClipboard
{
    private readonly bool _seesEveryClick = X11Clicks.Watch();
    private readonly bool[] _heldByClicks = new bool[(int)MouseButton.Middle + 1];
    private readonly bool[] _letGoByLibrary = new bool[(int)MouseButton.Middle + 1];
    private Vector2 _heard = new(float.NaN);
    private readonly Action<(Vector2 Position, MouseButton Button, bool Down)> _reportClick;
    private InputQueue? _reporting;
    private Vector2? _clicked;
    private Vector2 _seen;

    public WindowInput()
    {
        KeyboardRecord.Clear();
        X11Keys.Watch(KeyboardRecord.Gather);
        _reportClick = ReportClick;
    }

    public string Text
    {
        get => Raylib.GetClipboardText_();
        set => Raylib.SetClipboardText(value);
    }

    public void Poll(InputQueue queue)
    {
        // The clicks come in their place among the keys, so that letters typed before a click on another field stay in
        // the field they were typed in.
        (_reporting, _clicked) = (queue, null);
        KeyboardRecord.ReportTo(queue, _reportClick);
        _reporting = null;
        ReleaseWhatTheLibraryLetGo(queue);
        queue.MoveMouse(ToScreen(PointerInWindow(_clicked)));
        for (var button = MouseButton.Left; !_seesEveryClick && button <= MouseButton.Middle; button++)
            queue.SetButton(button, Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)button));
        // The library keeps only the last notch of a poll: every one is counted once the window is known.
        if (
            (X11Clicks.CountsNotches ? X11Clicks.TakeNotches() : Raylib.GetMouseWheelMoveV()) is var notches
            && notches != default
        )
            queue.Scroll(notches);
        X11Keys.Follow();
        X11Clicks.FollowNotches(X11Keys.Window);
    }

    private void ReportClick((Vector2 Position, MouseButton Button, bool Down) click)
    {
        _reporting!.MoveMouse(ToScreen(click.Position));
        _reporting.SetButton(click.Button, click.Down);
        // What the clicks have just shown, the library may not have taken in yet.
        (_heldByClicks[(int)click.Button], _letGoByLibrary[(int)click.Button]) = (click.Down, false);
        _clicked = click.Position;
    }

    // A window that loses the focus, or is unmapped, while a button is held loses the pointer's grab as well, and the
    // release goes to another window. The library lets go of its buttons then, and the clicks never show it. Xlib may
    // decode a press a poll before the library takes it in, so a button is let go only when the library has had it up
    // for two polls with no click of it between them. The library lets go as well when the focus leaves and comes back
    // within a poll, but the grab stays and the release will come: the display says whether the button is still down.
    private void ReleaseWhatTheLibraryLetGo(InputQueue queue)
    {
        for (var button = MouseButton.Left; button <= MouseButton.Middle; button++)
        {
            int index = (int)button;
            bool wasLetGo = _letGoByLibrary[index];
            _letGoByLibrary[index] =
                _heldByClicks[index]
                && !Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)button)
                && !X11Clicks.IsDown(button);
            if (!_letGoByLibrary[index] || !wasLetGo)
                continue;
            queue.SetButton(button, false);
            (_heldByClicks[index], _letGoByLibrary[index]) = (false, false);
        }
    }

    // The library hears of the pointer only while it is over the window, or while a button holds it, and keeps where it
    // was last seen there. Once it has gone, it is put just past the nearest edge, so that nothing stays under it. Nor
    // does it hear of the pointer moving onto the window's top-left pixel: a click there says where the pointer is until
    // the library hears of it moving again.
    private Vector2 PointerInWindow(Vector2? clicked)
    {
        Vector2 heard = Raylib.GetMousePosition();
        if (heard != _heard)
            (_heard, _seen) = (heard, heard);
        else if (clicked is { } position)
            _seen = position;
        Vector2 seen = _seen;
        (float width, float height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool isHeld =
            Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left)
            || Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right)
            || Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        bool isInside = seen.X >= 0 && seen.Y >= 0 && seen.X < width && seen.Y < height;
        if (Raylib.IsCursorOnScreen() || isHeld || !isInside)
            return seen;
        (float left, float right, float top, float bottom) = (seen.X, width - seen.X, seen.Y, height - seen.Y);
        if (Math.Min(left, right) < Math.Min(top, bottom))
            return seen with { X = left < right ? -1 : width };
        return seen with { Y = top < bottom ? -1 : height };
    }

    private static Vector2 ToScreen(Vector2 inWindow)
    {
        Vector2 pixel = inWindow * Screen.Width / Math.Max(Raylib.GetScreenWidth(), 1);
        return new Vector2(pixel.X, Screen.Height - 1 - pixel.Y);
    }
}
