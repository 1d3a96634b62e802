/*
 * Shows a growing share of a string in a text component, with the share coming from the eased time
 * of TweenBasic. DoTextWrite replaces the earlier writer, so two never compete for one text.
 */
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.CustomTween;

/// <summary>Types a text out, character by character.</summary>
public class Tween_TextWrite : TweenBasic
{
    public Text? text;
    public string content = "";

    public int length => content.Length;

    public static Tween_TextWrite DoTextWrite(Text text, string content, float duration)
    {
        var tween = Replace<Tween_TextWrite>(text, duration);
        (tween.text, tween.content) = (text, content);
        return tween;
    }

    protected override void UpdateValue(float value) => text.OrNull()?.ShowShare(content, value);
}
