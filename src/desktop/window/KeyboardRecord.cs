using System.Text;
using Raylib_cs;
using MouseButton = Lanes.Runtime.MouseButton;

namespace Lanes.Desktop;

/// <summary>
/// What the window library heard of the keyboard, in the order it happened: presses, releases and letters, and the
/// mouse's clicks between them. It is asked before each key's event where the window system lets us, and at each poll.
/// </summary>
internal static class KeyboardRecord
{
    private const int Letter = -1;
    private const int Click = -2;

    private static readonly (KeyboardKey Native, Key Key)[] Keys =
    [
        .. Enum.GetValues<Key>().Where(key => key != Key.None).Select(key => (NativeOf(key), key)),
    ];

    // Each key as it was last recorded.
    private static readonly bool[] Down = new bool[Keys.Length];

    // For a click, Letter is its button.
    private static readonly Queue<(int Key, bool Down, int Letter, Vector2 Position)> Heard = [];

    // The clicks that still waited for keys at the last poll.
    private static int _overdue;

    public static void Clear()
    {
        Array.Clear(Down);
        Heard.Clear();
        _overdue = 0;
    }

    /// <summary>Records what the library heard since it was last asked.</summary>
    public static void Gather()
    {
        for (int pressed; (pressed = Raylib.GetKeyPressed()) != 0; )
        {
            int key = IndexOf(pressed);
            if (key < 0)
                continue;
            // The library keeps only each key's latest state: a key pressed again had come up in between.
            if (Down[key])
                Record(key, false);
            Record(key, true);
        }
        for (int letter; (letter = Raylib.GetCharPressed()) != 0; )
            Heard.Enqueue((Letter, false, letter, default));
        for (int key = 0; key < Keys.Length; key++)
        {
            if (Raylib.IsKeyDown(Keys[key].Native) != Down[key])
                Record(key, !Down[key]);
        }
        // A click decoded before the library has taken in the keys that came before it waits for them.
        while (X11Clicks.TryTake(X11Keys.KeysTaken, out (Vector2 Position, MouseButton Button, bool Down) click))
            Heard.Enqueue((Click, click.Down, (int)click.Button, click.Position));
    }

    /// <summary>
    /// Reports all that was recorded since the last time, and forgets it; each click goes to the given action, in its
    /// place among the keys.
    /// </summary>
    public static void ReportTo(InputQueue queue, Action<(Vector2 Position, MouseButton Button, bool Down)> clicked)
    {
        Gather();
        // The library has taken in every event decoded before the last poll, so the keys that these waited for have
        // been recorded by now, or will never be: a key's event that never reaches the filter must not hold them up.
        for (; _overdue > 0 && X11Clicks.TryTake(long.MaxValue, out var click); _overdue--)
            Heard.Enqueue((Click, click.Down, (int)click.Button, click.Position));
        _overdue = X11Clicks.Waiting;
        Span<char> letter = stackalloc char[2];
        while (Heard.TryDequeue(out (int Key, bool Down, int Letter, Vector2 Position) heard))
        {
            if (heard.Key == Click)
                clicked((heard.Position, (MouseButton)heard.Letter, heard.Down));
            else if (heard.Key != Letter)
                queue.SetKey(Keys[heard.Key].Key, heard.Down);
            else if (Rune.IsValid(heard.Letter))
                queue.Type(letter[..new Rune(heard.Letter).EncodeToUtf16(letter)]);
        }
    }

    private static void Record(int key, bool down)
    {
        Down[key] = down;
        Heard.Enqueue((key, down, 0, default));
    }

    private static int IndexOf(int native)
    {
        for (int key = 0; key < Keys.Length; key++)
        {
            if ((int)Keys[key].Native == native)
                return key;
        }
        return -1;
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
