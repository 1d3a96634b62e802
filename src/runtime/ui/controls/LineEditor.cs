namespace Lanes.Runtime.UI;

/// <summary>A line of text with a caret and a selection, which never split a character of two code units.</summary>
internal sealed class LineEditor
{
    private int _anchor;

    public string Text
    {
        get;
        set
        {
            field = value;
            (Caret, _anchor) = (Math.Min(Caret, value.Length), Math.Min(_anchor, value.Length));
        }
    } = "";

    public int Caret { get; private set; }
    public int SelectionStart => Math.Min(Caret, _anchor);
    public int SelectionEnd => Math.Max(Caret, _anchor);
    public bool HasSelection => Caret != _anchor;
    public string Selection => Text[SelectionStart..SelectionEnd];

    public void MoveTo(int index, bool select)
    {
        Caret = Math.Clamp(index, 0, Text.Length);
        if (!select)
            _anchor = Caret;
    }

    /// <summary>One character left (-1) or right (1); a selection that is given up ends at that side.</summary>
    public void Step(int direction, bool select)
    {
        if (HasSelection && !select)
        {
            MoveTo(direction < 0 ? SelectionStart : SelectionEnd, select);
            return;
        }
        MoveTo(Caret + direction, select);
        if (Caret < Text.Length && char.IsLowSurrogate(Text[Caret]))
            MoveTo(Caret + direction, select);
    }

    public void SelectAll() => (_anchor, Caret) = (0, Text.Length);

    /// <summary>Removes the selection, or else the character on that side of the caret.</summary>
    public void Erase(int direction)
    {
        if (!HasSelection)
            Step(direction, select: true);
        Replace("");
    }

    public void Replace(string inserted)
    {
        int start = SelectionStart;
        Text = string.Concat(Text.AsSpan(0, start), inserted, Text.AsSpan(SelectionEnd));
        MoveTo(start + inserted.Length, select: false);
    }
}
