/*
 * Draws the value of the input field and turns pointer positions into caret positions. On each
 * vertical layout pass, Arrange has ShowWhatFits choose the part of the value that goes into the
 * label, and then, while the field has focus, ShowCaret places the caret or selection over it.
 * Both rely on _line, the layout of the whole value on one endless line, and on _firstShown, the
 * index where the visible part begins. LettersOf has to refresh _line before XOf or LineStart is
 * asked for a place.
 */
namespace Lanes.Runtime.UI;

public partial class InputField : IDragReady, IDrag, ILayoutArranger
{
    private const float CaretWidth = 2;
    private const float BlinkSeconds = 1.06f;

    private readonly TextLayout _line = new();
    private Image? _caret;
    private string _dots = "";
    private int _firstShown;
    private (int Caret, double Since) _blink;

    public Color SelectionColor { get; set; } = new(0.35f, 0.6f, 1, 0.4f);

    /// <summary>
    /// One dot for each code unit, so that an index into the value is also an index into the dots.
    /// The string is made again only when the length changes.
    /// </summary>
    private string Displayed =>
        Kind != InputKind.Password ? Value
        : _dots.Length == Value.Length ? _dots
        : _dots = new string('•', Value.Length);

    public override void OnPointerDown(PointerEvent pointer)
    {
        base.OnPointerDown(pointer);
        if (!Answers(pointer))
            return;
        // Focus selects everything when the field gains it, so the caret is placed afterwards; the
        // other way round, the click's place would be lost.
        Focus();
        MoveCaretTo(pointer, Shift);
    }

    public void OnDragReady(PointerEvent pointer) => pointer.DragsAtOnce = true;

    public void OnDrag(PointerEvent pointer)
    {
        // Escape or Enter can end the edit while the button is still held, and the rest of the
        // drag must then select nothing.
        if (Answers(pointer) && IsFocused)
            MoveCaretTo(pointer, select: true);
    }

    void ILayoutArranger.Arrange(Axis axis)
    {
        if (axis == Axis.Horizontal)
            return;
        if (Placeholder && Placeholder.Enabled != (Value.Length == 0))
            Placeholder.Enabled = Value.Length == 0;
        if (!Label)
            return;
        ShowWhatFits(Label);
        if (IsFocused)
            ShowCaret(Label);
    }

    private void ShowWhatFits(Text label)
    {
        (label.Tags, label.Wrap) = (false, false);
        ReadOnlySpan<TextLayout.Letter> letters = LettersOf(label);
        float room = label.RectTransform.Size.X - CaretWidth;

        // Scrolled just far enough to show the caret, and never so far that room is left over.
        int caret = IsFocused ? _editor.Caret : 0;
        // With 100 units of room, a value 250 long and the caret at its end, an unscrolled view
        // gives 0 here and 150 on the next line. When the caret then goes back to 120, the view
        // follows to 120.
        float least = Math.Min(XOf(_firstShown), Math.Min(XOf(caret), XOf(Value.Length) - room));
        least = Math.Max(least, XOf(caret) - room);
        _firstShown = Value.Length;
        int end = 0;
        // Starts at the first letter that lies wholly past that place. Starting one earlier could
        // push the caret out of the room.
        for (int i = letters.Length - 1; i >= 0 && letters[i].X >= least; i--)
            _firstShown = letters[i].Character.Index;
        float limit = XOf(_firstShown) + room + TextLayout.Slack;
        for (int i = 0; i < letters.Length && letters[i].X + letters[i].Advance <= limit; i++)
            end = i + 1 < letters.Length ? letters[i + 1].Character.Index : Value.Length;

        // A label narrower than the caret leaves negative room, and the end can then fall before
        // the start; nothing is shown in that case.
        ReadOnlySpan<char> shown = Displayed.AsSpan(_firstShown, Math.Max(0, end - _firstShown));
        if (!shown.SequenceEqual(label.Content))
            label.Content = shown.ToString();
    }

    private void ShowCaret(Text label)
    {
        if (!_caret)
        {
            _caret = RectTransform.Create("Caret", label.Transform).SceneObject.AddComponent<Image>();
            _caret.RaycastTarget = false;
            // No caret stands at -1, so the next step restarts the blink and a new caret begins
            // lit.
            _blink.Caret = -1;
        }
        if (_blink.Caret != _editor.Caret)
            _blink = (_editor.Caret, FrameTime.PreciseUnscaledNow);
        bool lit = (FrameTime.PreciseUnscaledNow - _blink.Since) % BlinkSeconds < BlinkSeconds / 2;
        _caret.Color =
            _editor.HasSelection ? SelectionColor
            : lit ? label.Color
            : Color.Clear;

        Vector2 room = label.RectTransform.Size;
        // One image serves as caret and as selection, cut to the label's edges. Without a
        // selection both ends meet, and the width falls back to CaretWidth.
        float from = Math.Max(0, LineStart(label) + XOf(_editor.SelectionStart));
        float to = Math.Min(room.X, LineStart(label) + XOf(_editor.SelectionEnd));
        float height = label.FontSize * TextLayout.LineHeight;
        RectTransform rect = _caret.RectTransform;
        rect.Dock = Dock.TopLeft;
        rect.SizeDelta = new Vector2(Math.Max(CaretWidth, to - from), height);
        rect.AnchoredPosition = new Vector2(from, (height - room.Y) * label.Alignment.Shares.Y);
    }

    private void RemoveCaret()
    {
        _caret.OrNull()?.SceneObject.Destroy();
        _caret = null;
    }

    private void MoveCaretTo(PointerEvent pointer, bool select)
    {
        if (!Label || !Label.RectTransform.ScreenToLocal(pointer.Position, pointer.PressCamera, out Vector2 local))
            return;
        ReadOnlySpan<TextLayout.Letter> letters = LettersOf(Label);
        float x = local.X - Label.RectTransform.Rect.X - LineStart(Label);
        int index = Value.Length;
        // The middle of a letter decides. For one at 20 with an advance of 10, a click at 24 lands
        // before it and one at 26 after it.
        for (int i = letters.Length - 1; i >= 0 && x < letters[i].X + letters[i].Advance / 2; i--)
            index = letters[i].Character.Index;
        _editor.MoveTo(index, select);
    }

    private ReadOnlySpan<TextLayout.Letter> LettersOf(Text label) =>
        _line.Update(label.Request(Displayed, label.FontSize, float.MaxValue) with { Tags = false }).Letters;

    // From the label's left edge to where the value would begin if all of it showed.
    private float LineStart(Text label) =>
        (label.RectTransform.Size.X - label.PreferredWidth) * label.Alignment.Shares.X - XOf(_firstShown);

    private float XOf(int index)
    {
        float x = 0;
        foreach (TextLayout.Letter letter in _line.Letters)
        {
            // The right edge of the last letter that begins before the index: 0 at the start, and
            // the full width for an index past the end, as _firstShown can be after the value
            // shrinks.
            if (letter.Character.Index < index)
                x = letter.X + letter.Advance;
        }
        return x;
    }
}
