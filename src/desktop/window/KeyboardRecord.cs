using System.Text;
using Raylib_cs;

namespace Lanes.Desktop;

/// <summary>
/// What the window library heard of the keyboard, in the order it happened: presses, releases and letters. It is asked
/// before each key's event where the window system lets us, and at each poll.
/// </summary>
internal static class KeyboardRecord
{
    private const int Letter = -1;

    private static readonly (KeyboardKey Native, Key Key)[] Keys =
    [
        .. Enum.GetValues<Key>().Where(key => key != Key.None).Select(key => (NativeOf(key), key)),
    ];

    // Each key as it was last recorded.
    private static readonly bool[] Down = new bool[Keys.Length];
    private static readonly Queue<(int Key, bool Down, int Letter)> Heard = [];

    public static void Clear()
    {
        Array.Clear(Down);
        Heard.Clear();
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
            Heard.Enqueue((Letter, false, letter));
        for (int key = 0; key < Keys.Length; key++)
        {
            if (Raylib.IsKeyDown(Keys[key].Native) != Down[key])
                Record(key, !Down[key]);
        }
    }

    /// <summary>Reports all that was recorded since the last time, and forgets it.</summary>
    public static void ReportTo(InputQueue queue)
    {
        Gather();
        Span<char> letter = stackalloc char[2];
        while (Heard.TryDequeue(out (int Key, bool Down, int Letter) heard))
        {
            if (heard.Key != Letter)
                queue.SetKey(Keys[heard.Key].Key, heard.Down);
            else if (Rune.IsValid(heard.Letter))
                queue.Type(letter[..new Rune(heard.Letter).EncodeToUtf16(letter)]);
        }
    }

    private static void Record(int key, bool down)
    {
        Down[key] = down;
        Heard.Enqueue((key, down, 0));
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
