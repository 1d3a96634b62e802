using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A line, its colour and its size, on a <see cref="TextSwitcherTrack"/>. Clips that overlap cross-fade.</summary>
public sealed class TextSwitcherClip : TimelineClip
{
    public TextSwitcherBehaviour template = new();

    public override TimelineBehaviour CreateBehaviour() =>
        new TextSwitcherBehaviour
        {
            color = template.color,
            fontSize = template.fontSize,
            text = template.text,
        };
}

[Serializable]
public sealed class TextSwitcherBehaviour : TimelineBehaviour
{
    public Color color = Color.White;
    public int fontSize = 14;

    /// <summary>The line's key.</summary>
    public string text = "";

    private string value = "";

    /// <summary>The localised line.</summary>
    public string Text => value.Length > 0 ? value : value = CommonFunction.GetString(text);
}
