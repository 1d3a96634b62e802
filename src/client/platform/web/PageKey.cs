using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A key that edits or moves rather than types, with the name and code by which pages know it.</summary>
internal sealed record PageKey(Key Key, string Name, int Code, string Text = "")
{
    public const int EscapeCode = 27;

    private const int ControlBit = 2;
    private const int ShiftBit = 8;

    public static PageKey[] All { get; } =
    [
        new(Key.Backspace, "Backspace", 8),
        new(Key.Tab, "Tab", 9),
        new(Key.Enter, "Enter", 13, "\r"),
        new(Key.PageUp, "PageUp", 33),
        new(Key.PageDown, "PageDown", 34),
        new(Key.End, "End", 35),
        new(Key.Home, "Home", 36),
        new(Key.Left, "ArrowLeft", 37),
        new(Key.Up, "ArrowUp", 38),
        new(Key.Right, "ArrowRight", 39),
        new(Key.Down, "ArrowDown", 40),
        new(Key.Delete, "Delete", 46),
        new(Key.A, "a", 65),
    ];

    // Right Alt reports Control as well on some keyboards, and types characters.
    public static bool IsCommandHeld => IsHeld(Key.LeftControl, Key.RightControl) && !Input.IsDown(Key.RightAlt);

    public static int HeldModifiers =>
        (IsCommandHeld ? ControlBit : 0) | (IsHeld(Key.LeftShift, Key.RightShift) ? ShiftBit : 0);

    private static bool IsHeld(Key left, Key right) => Input.IsDown(left) || Input.IsDown(right);
}
