using System.Text.RegularExpressions;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Game.Component;

/// <summary>Keeps emoji out of an input field, and mirrors what is typed there.</summary>
public sealed class InputDelEmoji : Lanes.Runtime.Component
{
    private const string Surrogates = @"\p{Cs}";
    private const string Dingbats = @"[\u2702-\u27B0]";
    private const char Refused = '\0';

    /// <summary>Regular expressions for the characters to refuse.</summary>
    public List<string> patterns = [];
    public InputField? input;

    /// <summary>Shows the field's text when editing ends.</summary>
    public Text? tex;

    /// <summary>Shows the field's text at every change.</summary>
    public Text? tex1;

    public char MyOnValidateInput(string text, int charIndex, char addedChar) =>
        BEmoji(addedChar.ToString()) ? Refused : addedChar;

    public bool BEmoji(string s) => patterns.Exists(pattern => Regex.IsMatch(s, pattern));

    public void AddPatterns(string s) => patterns.Add(s);

    /// <summary>Removes every pattern, whatever the argument.</summary>
    public void ClearPatterns(string? s) => patterns.Clear();

    protected override void OnWake()
    {
        patterns.AddRange(Surrogates, Dingbats);
        input ??= RequireComponent<InputField>();
        input.Validate = MyOnValidateInput;
        input.EditEnded.AddListener(value => tex.OrNull()?.Content = value);
        input.Changed.AddListener(value => tex1.OrNull()?.Content = value);
    }
}
