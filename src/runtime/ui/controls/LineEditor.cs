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
            (Caret, _anchor) = (Whole(Caret), Whole(_anchor));
        }
    } = "";

    public int Caret { get; private set; }
    public int SelectionStart => Math.Min(Caret, _anchor);
    public int SelectionEnd => Math.Max(Caret, _anchor);
    public bool HasSelection => Caret != _anchor;
    public string Selection => Text[SelectionStart..SelectionEnd];

    /// <summary>An index between the two halves of a character lands before it.</summary>
    public void MoveTo(int index, bool select)
    {
        Caret = Whole(index);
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
        int target = Math.Clamp(Caret + direction, 0, Text.Length);
        MoveTo(Whole(target) == target ? target : target + direction, select);
    }

    public void SelectAll() => (_anchor, Caret) = (0, Text.Length);

    /// <summary>Removes the selection, or else the character on that side of the caret.</summary>
    public void Erase(int direction)
    {
        if (!HasSelection)
            Step(direction, select: true);
        Replace("");
    }

    private int Whole(int index)
    {
        index = Math.Clamp(index, 0, Text.Length);
        bool inside = index > 0 && index < Text.Length && char.IsSurrogatePair(Text[index - 1], Text[index]);
        return inside ? index - 1 : index;
    }

    public void Replace(string inserted)
    {
        int start = SelectionStart;
        Text = string.Concat(Text.AsSpan(0, start), inserted, Text.AsSpan(SelectionEnd));
        MoveTo(start + inserted.Length, select: false);
    }
}
