using System.Globalization;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>What the clips of guides and stories, and the typing tween, do with the text that they are bound to.</summary>
internal static class BoundText
{
    /// <summary>The track's text, made visible.</summary>
    public static Text Reveal(SceneObject? binding)
    {
        Text text =
            binding?.GetComponent<Text>() ?? throw new InvalidOperationException("The track is bound to no text.");
        text.SceneObject.SetActive(true);
        return text;
    }

    /// <summary>Types that share of the line, from 0 to 1.</summary>
    public static void ShowShare(this Text text, string line, float share) =>
        text.ShowFirst(line, (int)MathF.Round(Maths.Clamp01(share) * line.Length));

    public static void ShowFirst(this Text text, string line, int count)
    {
        // A character outside the basic plane takes two places: half of it would show as a stray box.
        if (count > 0 && count < line.Length && char.IsSurrogatePair(line[count - 1], line[count]))
            count--;
        if (!line.AsSpan(0, count).SequenceEqual(text.Content))
            text.Content = line[..count];
    }

    public static void ShowCount(this Text text, string format, int count) =>
        text.Content = string.Format(CultureInfo.InvariantCulture, format + "：", count);
}
