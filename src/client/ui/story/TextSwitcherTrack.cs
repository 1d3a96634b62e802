/*
 * Each frame the mixer sums the colours and sizes of the clips in Inputs by weight, fills what is
 * missing up to 1 with the look the bound text had on the first frame, and writes the result to
 * the text. The content is not blended but picked from one clip or from that first look.
 * Destroying the mixer puts the first look back.
 */
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Blends the bound text's colour and size between its clips and its own look, and shows the strongest line.</summary>
public sealed class TextSwitcherTrack : TimelineTrack
{
    public override TimelineBehaviour CreateMixer() => new TextSwitcherMixerBehaviour();
}

public sealed class TextSwitcherMixerBehaviour : TimelineBehaviour
{
    private Color m_DefaultColor;
    private float m_DefaultFontSize;
    private string m_DefaultText = "";
    private Text? m_TrackBinding;
    private bool m_FirstFrameHappened;

    public override void OnFrame(SceneObject? binding)
    {
        m_TrackBinding = binding?.GetComponent<Text>();
        if (m_TrackBinding is not { } text)
            return;

        // Taken once, before the first write below: from then on the text holds blended values,
        // which would creep into the defaults.
        if (!m_FirstFrameHappened)
            (m_DefaultColor, m_DefaultFontSize, m_DefaultText) = (text.Color, text.FontSize, text.Content);
        m_FirstFrameHappened = true;

        Color color = Color.Clear;
        (float size, float total, float greatest, int weighted) = (0, 0, 0, 0);
        string line = text.Content;
        foreach (TimelineBehaviour input in Inputs)
        {
            if (input is not TextSwitcherBehaviour { Weight: var weight } clip)
                continue;
            color += clip.color * weight;
            size += clip.fontSize * weight;
            total += weight;
            if (weight > greatest)
                (line, greatest) = (clip.Text, weight);
            if (!Maths.Approximately(weight, 0))
                weighted++;
        }

        float rest = 1 - total;
        text.Color = color + m_DefaultColor * rest;
        text.FontSize = MathF.Round(size + m_DefaultFontSize * rest);
        // One weighted clip shows its line even at 0.2, where the rest is 0.8. Two at 0.3 and 0.2
        // leave 0.5, more than 0.3, so the text's own content shows.
        text.Content = weighted != 1 && rest > greatest ? m_DefaultText : line;
    }

    public override void OnDestroyed()
    {
        m_FirstFrameHappened = false;
        if (m_TrackBinding.OrNull() is { } text)
            (text.Color, text.FontSize, text.Content) = (m_DefaultColor, m_DefaultFontSize, m_DefaultText);
    }
}
