using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>Mouse, keys and touches in this frame. The left mouse button is also the touch with id 0.</summary>
public static class Input
{
    private const float AxisPerPixel = 0.1f;
    private const float AxisPerNotch = 0.1f;

    private static InputState _state = new();
    private static double _lastChangeAt;

    public static IInputSource? Source { get; set; }

    /// <summary>Where the source reports; a test or a replay may report here too.</summary>
    public static InputQueue Queue => _state.Queue;

    public static bool MultiTouch { get; set; } = true;

    /// <summary>Pixels from the bottom-left corner.</summary>
    public static Vector2 MousePosition => _state.MousePosition;
    public static Vector2 MouseDelta => _state.MouseDelta;
    public static Vector2 ScrollDelta => _state.ScrollDelta;
    public static string TypedText => _state.TypedText;
    public static ReadOnlySpan<Touch> Touches => CollectionsMarshal.AsSpan(_state.Touches);

    /// <summary>The system's clipboard where the source has one; otherwise it stays within the application.</summary>
    public static string Clipboard
    {
        get => (Source as IClipboard)?.Text ?? field;
        set
        {
            field = value;
            (Source as IClipboard)?.Text = value;
        }
    } = "";

    public static bool IsDown(Key key) => _state.Keys.IsDown((int)key);

    public static bool WentDown(Key key) => _state.Keys.WentDown((int)key);

    public static bool WentUp(Key key) => _state.Keys.WentUp((int)key);

    public static bool IsDown(MouseButton button) => _state.Buttons.IsDown((int)button);

    public static bool WentDown(MouseButton button) => _state.Buttons.WentDown((int)button);

    public static bool WentUp(MouseButton button) => _state.Buttons.WentUp((int)button);

    // For scripts, to which a key and a button are both just numbers.
    public static bool KeyWentDown(Key key) => WentDown(key);

    public static bool ButtonWentDown(MouseButton button) => WentDown(button);

    public static bool ButtonIsDown(MouseButton button) => IsDown(button);

    public static float Axis(string name) =>
        name switch
        {
            "Horizontal" => Held(Key.D, Key.Right) - Held(Key.A, Key.Left),
            "Vertical" => Held(Key.W, Key.Up) - Held(Key.S, Key.Down),
            "Mouse X" => MouseDelta.X * AxisPerPixel,
            "Mouse Y" => MouseDelta.Y * AxisPerPixel,
            "Mouse ScrollWheel" => ScrollDelta.Y * AxisPerNotch,
            _ => throw new ArgumentException($"There is no input axis \"{name}\".", nameof(name)),
        };

    /// <summary>Unscaled seconds since the player last did anything: pressed or let go, moved, scrolled, touched or typed.</summary>
    public static double SecondsIdle => FrameTime.PreciseUnscaledNow - _lastChangeAt;

    internal static void Advance()
    {
        Source?.Poll(Queue);
        _state.Advance();
        if (_state.Changed)
            _lastChangeAt = FrameTime.PreciseUnscaledNow;
    }

    internal static void Reset() => (_state, Source, MultiTouch, _lastChangeAt) = (new(), null, true, 0);

    private static int Held(Key one, Key other) => IsDown(one) || IsDown(other) ? 1 : 0;
}
