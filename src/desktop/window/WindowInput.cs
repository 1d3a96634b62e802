using Raylib_cs;
using MouseButton = Lanes.Runtime.MouseButton;

namespace Lanes.Desktop;

/// <summary>Reports the window's mouse and keyboard.</summary>
internal sealed class WindowInput : IInputSource, IClipboard
{
    private static readonly (KeyboardKey Native, Key Key)[] Keys =
    [
        .. Enum.GetValues<Key>().Where(key => key != Key.None).Select(key => (NativeOf(key), key)),
    ];

    // Which of them went down since the last poll.
    private static readonly bool[] WentDown = new bool[Keys.Length];

    private readonly bool _seesEveryClick = X11Clicks.Watch();

    public WindowInput() => X11Letters.Watch();

    public string Text
    {
        get => Raylib.GetClipboardText_();
        set => Raylib.SetClipboardText(value);
    }

    public void Poll(InputQueue queue)
    {
        while (X11Clicks.TryTake(out (Vector2 Position, MouseButton Button, bool Down) click))
        {
            queue.MoveMouse(ToScreen(click.Position));
            queue.SetButton(click.Button, click.Down);
        }
        queue.MoveMouse(ToScreen(PointerInWindow()));
        for (var button = MouseButton.Left; !_seesEveryClick && button <= MouseButton.Middle; button++)
            queue.SetButton(button, Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)button));
        if (Raylib.GetMouseWheelMoveV() is var notches && notches != default)
            queue.Scroll(notches);
        PollKeyboard(queue);
    }

    private static void PollKeyboard(InputQueue queue)
    {
        X11Letters.TypeInto(queue);

        // Each press since the last poll, in order. The library keeps only each key's latest state: a key pressed again
        // had come up in between, and one that was pressed and let go is up now.
        for (int pressed; (pressed = X11Letters.TakePress()) != 0; )
        {
            for (int i = 0; i < Keys.Length; i++)
            {
                if ((int)Keys[i].Native != pressed)
                    continue;
                queue.SetKey(Keys[i].Key, false);
                queue.SetKey(Keys[i].Key, true);
                WentDown[i] = true;
            }
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            (KeyboardKey native, Key key) = Keys[i];
            if (WentDown[i] || Raylib.IsKeyReleased(native))
                queue.SetKey(key, Raylib.IsKeyDown(native));
            WentDown[i] = false;
        }
    }

    // The library hears of the pointer only while it is over the window, or while a button holds it, and keeps where it
    // was last seen there. Once it has gone, it is put just past the nearest edge, so that nothing stays under it.
    private static Vector2 PointerInWindow()
    {
        Vector2 seen = Raylib.GetMousePosition();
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

    private static KeyboardKey NativeOf(Key key) =>
        key switch
        {
            >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
            Key.Equals => KeyboardKey.Equal,
            Key.KeypadEnter => KeyboardKey.KpEnter,
            Key.Backquote => KeyboardKey.Grave,
            _ => Enum.Parse<KeyboardKey>(key.ToString()),
        };
}
