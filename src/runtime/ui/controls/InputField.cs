using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Lanes.Runtime.UI;

public enum InputKind
{
    Any,
    Integer,
    Decimal,
    Password,
}

/// <summary>A line of text that the player types.</summary>
public partial class InputField : Control, IDeselect
{
    private readonly LineEditor _editor = new();
    private string _valueAtFocus = "";

    [Serialized, AllowNull]
    public string Value
    {
        get => _editor.Text;
        set
        {
            string before = Value;
            _editor.Text = value ?? "";
            if (Value != before)
                _editor.MoveTo(Value.Length, select: false);
            Announce(before);
        }
    }

    /// <summary>Shows the part of the value that fits.</summary>
    public Text? Label { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder { get; set; }
    public InputKind Kind { get; set; }

    /// <summary>The most code units that can be typed; 0 is no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Given the value, the place and a typed character, gives what to insert, or '\0' for nothing.</summary>
    [NotSerialized]
    public Func<string, int, char, char>? Validate { get; set; }
    public BoundEvent<string> Changed { get; } = new();

    /// <summary>The field lost the keyboard: by Enter, by Escape (which first takes the edit back) or by a click elsewhere.</summary>
    public BoundEvent<string> EditEnded { get; } = new();

    public bool IsFocused { get; private set; }

    public void Focus()
    {
        if (IsFocused || !IsUsable)
            return;
        (IsFocused, _valueAtFocus) = (true, Value);
        _editor.SelectAll();
        PointerSystem.Current?.Select(SceneObject);
    }

    public void EndEdit()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        RemoveCaret();
        if (PointerSystem.Current is { } system && system.Selected == SceneObject)
            system.Select(null);
        EditEnded.Invoke(Value);
    }

    public override void OnSelect(PointerEvent pointer) => Focus();

    public void OnDeselect(PointerEvent pointer) => EndEdit();

    protected override void OnDisabled()
    {
        base.OnDisabled();
        EndEdit();
    }

    // Built up once and put in place once: a paste of a megabyte must not copy the whole value for each character.
    private void Insert(string typed)
    {
        ReadOnlySpan<char> value = Value;
        (int start, int end) = (_editor.SelectionStart, _editor.SelectionEnd);
        int kept = value.Length - (end - start);
        bool pointKept = value[..start].Contains('.') || value[end..].Contains('.');
        var accepted = new StringBuilder();
        Span<char> units = stackalloc char[2];
        foreach (Rune rune in typed.EnumerateRunes())
        {
            // The value as it would be with this character: what is kept around the selection, and what this input
            // has accepted so far.
            string? text = Validate is null ? null : string.Concat(value[..start], accepted.ToString(), value[end..]);
            char first =
                start > 0 ? value[0]
                : accepted.Length > 0 ? accepted[0]
                : end < value.Length ? value[end]
                : '\0';
            int length = rune.EncodeToUtf16(units);
            bool taken = CharacterLimit <= 0 || kept + accepted.Length + length <= CharacterLimit;
            for (int i = 0; i < length && taken; i++)
            {
                char unit = Accept(text, start + accepted.Length, units[i], first, pointKept);
                (units[i], taken) = (unit, !char.IsControl(unit));
            }
            if (!taken)
                continue;
            accepted.Append(units[..length]);
            pointKept |= units[..length].Contains('.');
        }
        if (accepted.Length > 0)
            _editor.Replace(accepted.ToString());
    }

    private char Accept(string? text, int index, char typed, char first, bool hasPoint)
    {
        if (Validate is not null)
            return Validate(text!, index, typed);
        if (Kind is not (InputKind.Integer or InputKind.Decimal))
            return typed;
        bool beforeSign = index == 0 && first == '-';
        bool allowed =
            char.IsAsciiDigit(typed)
            || (typed == '-' && index == 0)
            || (typed == '.' && Kind == InputKind.Decimal && !hasPoint);
        return allowed && !beforeSign ? typed : '\0';
    }

    private void Announce(string before)
    {
        if (Value != before && IsAwake)
            Changed.Invoke(Value);
    }
}
