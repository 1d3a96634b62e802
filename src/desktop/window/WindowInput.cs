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
        queue.MoveMouse(ToScreen(Raylib.GetMousePosition()));
        for (var button = MouseButton.Left; !_seesEveryClick && button <= MouseButton.Middle; button++)
            queue.SetButton(button, Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)button));
        if (Raylib.GetMouseWheelMoveV() is var notches && notches != default)
            queue.Scroll(notches);
        PollKeyboard(queue);
    }

    private static void PollKeyboard(InputQueue queue)
    {
        X11Letters.TypeInto(queue);

        // The queue of presses also holds the keys that have already come up again.
        for (int pressed; (pressed = Raylib.GetKeyPressed()) != 0; )
        {
            foreach ((KeyboardKey native, Key key) in Keys)
            {
                if ((int)native != pressed)
                    continue;
                queue.SetKey(key, true);
                queue.SetKey(key, Raylib.IsKeyDown(native));
            }
        }
        foreach ((KeyboardKey native, Key key) in Keys)
        {
            if (Raylib.IsKeyReleased(native))
                queue.SetKey(key, false);
        }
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
