namespace Lanes.Runtime.UI;

public partial class InputField : ISelectedFrame
{
    private const float RepeatDelay = 0.4f;
    private const float RepeatInterval = 0.04f;

    private Key _repeating;

    // In double: once the game has been open for some days, adding the interval to a float of its seconds changes
    // nothing, and the repeats would be counted for ever.
    private double _nextRepeat;

    private static bool Shift => Input.IsDown(Key.LeftShift) || Input.IsDown(Key.RightShift);

    // Right Alt reports Control as well on some keyboards, and types characters.
    private static bool Command =>
        (Input.IsDown(Key.LeftControl) || Input.IsDown(Key.RightControl)) && !Input.IsDown(Key.RightAlt);

    public void OnSelectedFrame(PointerEvent pointer)
    {
        if (!IsFocused)
            return;
        string before = Value;
        if (Command)
            ReadShortcuts();
        else
            Insert(Input.TypedText);
        ReadEditingKeys();
        if (Input.WentDown(Key.Escape))
            _editor.Text = _valueAtFocus;
        Announce(before);

        if (Input.WentDown(Key.Enter) || Input.WentDown(Key.KeypadEnter) || Input.WentDown(Key.Escape) || !IsUsable)
            EndEdit();
    }

    private void ReadShortcuts()
    {
        if (Input.WentDown(Key.A))
            _editor.SelectAll();
        if ((Input.WentDown(Key.C) || Input.WentDown(Key.X)) && _editor.HasSelection && Kind != InputKind.Password)
            Input.Clipboard = _editor.Selection;
        if (Input.WentDown(Key.X))
            _editor.Replace("");
        if (Input.WentDown(Key.V))
            Insert(Input.Clipboard);
    }

    private void ReadEditingKeys()
    {
        for (int strikes = Strikes(Key.Backspace); strikes > 0; strikes--)
            _editor.Erase(-1);
        for (int strikes = Strikes(Key.Delete); strikes > 0; strikes--)
            _editor.Erase(1);
        for (int strikes = Strikes(Key.Left); strikes > 0; strikes--)
            _editor.Step(-1, Shift);
        for (int strikes = Strikes(Key.Right); strikes > 0; strikes--)
            _editor.Step(1, Shift);
        if (Input.WentDown(Key.Home))
            _editor.MoveTo(0, Shift);
        if (Input.WentDown(Key.End))
            _editor.MoveTo(Value.Length, Shift);
    }

    // Once when it goes down, and then again and again while it is the latest key held: as often as the interval passed
    // since the frame before, so that the rate does not hang on the frame rate.
    private int Strikes(Key key)
    {
        double now = FrameTime.PreciseUnscaledNow;
        if (Input.WentDown(key))
        {
            (_repeating, _nextRepeat) = (key, now + RepeatDelay);
            return 1;
        }
        int strikes = 0;
        for (; _repeating == key && Input.IsDown(key) && now >= _nextRepeat; _nextRepeat += RepeatInterval)
            strikes++;
        return strikes;
    }
}
