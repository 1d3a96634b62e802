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

    private void Insert(string typed)
    {
        foreach (Rune rune in typed.EnumerateRunes())
        {
            string rest = Value.Remove(_editor.SelectionStart, _editor.SelectionEnd - _editor.SelectionStart);
            string accepted = string.Concat(rune.ToString().Select(unit => Accept(rest, _editor.SelectionStart, unit)));
            bool fits = CharacterLimit <= 0 || rest.Length + accepted.Length <= CharacterLimit;
            if (fits && !accepted.Any(char.IsControl))
                _editor.Replace(accepted);
        }
    }

    private char Accept(string text, int index, char typed)
    {
        if (Validate is not null)
            return Validate(text, index, typed);
        if (Kind is not (InputKind.Integer or InputKind.Decimal))
            return typed;
        bool beforeSign = index == 0 && text.StartsWith('-');
        bool allowed =
            char.IsAsciiDigit(typed)
            || (typed == '-' && index == 0)
            || (typed == '.' && Kind == InputKind.Decimal && !text.Contains('.'));
        return allowed && !beforeSign ? typed : '\0';
    }

    private void Announce(string before)
    {
        if (Value != before && IsAwake)
            Changed.Invoke(Value);
    }
}
