using Engine.UIFrame;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>
/// Shows every text below it whose content in the template is "@key" in the chosen language, through the scripts'
/// texts, and again when the language changes. A text that its screen has since filled with something else keeps that.
/// </summary>
public sealed class TranslatedTexts : LocalizationLabel
{
    private const char KeyMark = '@';

    private readonly List<(Text Text, string Key)> _keyed = [];
    private readonly Dictionary<Text, string> _shown = [];

    protected override void OnCreate()
    {
        foreach (Text text in GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (text.Content is [KeyMark, .. string key])
                _keyed.Add((text, key));
        }
        SetLabelValue();
    }

    protected override void SetLabelValue()
    {
        foreach (var (text, key) in _keyed)
        {
            if (!text || (_shown.TryGetValue(text, out string? shown) && text.Content != shown))
                continue;
            _shown[text] = text.Content = CommonFunction.GetString(key);
        }
    }
}
