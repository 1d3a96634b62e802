namespace Lanes.Client.Tests;

/// <summary>
/// The guide's and the story's steps and the tutorial's block image written out once more from their
/// rules alone, as plain arithmetic that a test feeds by hand. Nothing here reads the widgets' code.
/// </summary>
internal static class GuideRules
{
    public const string Colon = "：";

    /// <summary>How many characters a typing text shows at a share of its time: rounded half to even, within the text.</summary>
    public static int Typed(float share, int length)
    {
        // A typing of no length is over at once: its whole text stands at its end.
        if (float.IsNaN(share))
            return length;
        // The share and its product are single precision.
        float n = MathF.Round(share * length, MidpointRounding.ToEven);
        return (int)Math.Clamp(n, 0, length);
    }

    /// <summary>The counter's text after its count-th frame; null when the content is no format at all.</summary>
    public static string? Counted(string content, int count)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, content + Colon, count);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>The action calls' shared templates, and the chunks each call runs in order.</summary>
    public sealed class Actions
    {
        public string Action { get; private set; } = "";
        public string Tracking { get; private set; } = "";

        /// <summary>
        /// What an action clip does when it starts, in order: each chunk that it runs, or the error that it logs
        /// instead, after which it does nothing more. The caller stops also at a chunk that fails as it runs.
        /// </summary>
        public IEnumerable<(string? Chunk, string? Error)> Start(
            bool newAction,
            string action,
            string tracking,
            string param,
            int buried
        )
        {
            if (newAction)
                (Action, Tracking) = (action, tracking);
            if (Action.Length == 0)
            {
                yield return (null, $"Timeline GuideActionCallPlayableBehaviour has no key action:param={param}");
                yield break;
            }
            // Both are formats: one that is none fails with the format's message.
            foreach ((string template, object argument) in new[] { (Action, (object)param), (Tracking, buried) })
            {
                string? chunk = null,
                    error = null;
                try
                {
                    chunk = string.Format(System.Globalization.CultureInfo.InvariantCulture, template, argument);
                }
                catch (FormatException exception)
                {
                    error = exception.Message;
                }
                yield return (chunk, error);
                if (error is not null)
                    yield break;
            }
        }
    }

    /// <summary>A sprite's nine-slice frame: borders and padding in its own pixels, and its pixels per unit.</summary>
    public readonly record struct Frame(float Left, float Bottom, float Right, float Top, float PixelsPerUnit);

    /// <summary>The target of the hole: its own size, its anchored position and its pivot.</summary>
    public readonly record struct Target(float Width, float Height, float X, float Y, float PivotX, float PivotY);

    /// <summary>
    /// The four grid columns and rows of a sliced block image over a rectangle of the given size and pivot, and
    /// whether its vertices are visible: with a target the centre cell is the hole around it.
    /// </summary>
    public static (float[] Xs, float[] Ys, bool Visible) Grid(
        float width,
        float height,
        float pivotX,
        float pivotY,
        Frame border,
        Frame padding,
        Target? target,
        float maskScale,
        float widthCurve = 1,
        float heightCurve = 1
    )
    {
        float ppu = border.PixelsPerUnit;
        float aLeft = border.Left / ppu,
            aRight = border.Right / ppu,
            aBottom = border.Bottom / ppu,
            aTop = border.Top / ppu;
        // Borders wider than the rectangle shrink together.
        if (aLeft + aRight > width && aLeft + aRight > 0)
        {
            float k = width / (aLeft + aRight);
            (aLeft, aRight) = (aLeft * k, aRight * k);
        }
        if (aBottom + aTop > height && aBottom + aTop > 0)
        {
            float k = height / (aBottom + aTop);
            (aBottom, aTop) = (aBottom * k, aTop * k);
        }
        float rx = -pivotX * width,
            ry = -pivotY * height;
        float[] xs = [padding.Left / ppu + rx, aLeft + rx, width - aRight + rx, width - padding.Right / ppu + rx];
        float[] ys = [padding.Bottom / ppu + ry, aBottom + ry, height - aTop + ry, height - padding.Top / ppu + ry];
        if (target is not { } t)
            return (xs, ys, false);

        float cx = t.X + (0.5f - t.PivotX) * t.Width;
        float cy = t.Y + (0.5f - t.PivotY) * t.Height;
        float hx = (t.Width - border.Left - border.Right) * 0.5f * widthCurve * maskScale;
        float hy = (t.Height - border.Bottom - border.Top) * 0.5f * heightCurve * maskScale;
        (xs[1], xs[2]) = (cx - hx, cx + hx);
        (ys[1], ys[2]) = (cy - hy, cy + hy);
        return (xs, ys, true);
    }

    /// <summary>Whether the block image catches a pointer at a point of its rectangle: the target plays no part.</summary>
    public static bool Catches(float threshold, bool hasSprite, float alphaThere) =>
        threshold <= 0 || (threshold <= 1 && (!hasSprite || alphaThere >= threshold));
}
