namespace Lanes.Runtime.UI;

public partial class InputField : ISelectedFrame
{
    private const float RepeatDelay = 0.4f;
    private const float RepeatInterval = 0.04f;

    private float _nextRepeat;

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
        if (Strikes(Key.Backspace))
            _editor.Erase(-1);
        if (Strikes(Key.Delete))
            _editor.Erase(1);
        if (Strikes(Key.Left))
            _editor.Step(-1, Shift);
        if (Strikes(Key.Right))
            _editor.Step(1, Shift);
        if (Input.WentDown(Key.Home))
            _editor.MoveTo(0, Shift);
        if (Input.WentDown(Key.End))
            _editor.MoveTo(Value.Length, Shift);
    }

    // When it goes down, and then again and again while it is held.
    private bool Strikes(Key key)
    {
        bool first = Input.WentDown(key);
        if (!first && !(Input.IsDown(key) && FrameTime.UnscaledNow >= _nextRepeat))
            return false;
        _nextRepeat = FrameTime.UnscaledNow + (first ? RepeatDelay : RepeatInterval);
        return true;
    }
}
