/*
 * Draws debug buttons and scroll areas and reads the mouse for them in the same call. ReadMouse
 * runs before the listeners and stores the press point, which Button and Bar compare with their
 * areas. Areas are in GUI coordinates but the mouse is in screen pixels, so hit tests go through
 * ToScreen and depend on the Matrix set at that moment. BeginScroll pushes the clip and the old
 * Matrix and EndScroll pops them, so the two must pair up within a listener.
 */
namespace Lanes.Runtime.UI;

public static partial class DebugGui
{
    private const float BarWidth = 14;
    private const float WheelStep = 48;

    private static readonly Color PanelColor = new(0.08f, 0.09f, 0.11f, 0.8f);
    private static readonly Color ButtonColor = new(0.25f, 0.27f, 0.32f, 0.92f);
    private static readonly Color LitColor = new(0.4f, 0.43f, 0.5f, 0.92f);

    // For each open scroll area: its view in screen pixels, and the matrix from before it.
    private static readonly Stack<(Rect Clip, Matrix3x2 Outer)> Scrolls = new();
    /// <summary>
    /// Stays set after the release, so that a click can still be matched with the place where it
    /// began.
    /// </summary>
    private static Vector2 _pressPoint;

    /// <summary>
    /// Matrix applies first, then the flip to y upwards: on a screen 600 high, y = 10 becomes 590.
    /// </summary>
    private static Matrix3x2 ToScreen => Matrix * new Matrix3x2(1, 0, 0, -1, 0, Screen.Height);

    private static Rect? Clip => Scrolls.TryPeek(out var scroll) ? scroll.Clip : null;

    /// <returns>Whether it was clicked in this frame.</returns>
    public static bool Button(Rect area, string text)
    {
        bool hovered = IsAt(area, Input.MousePosition);
        Quad(area, Texture.White, (hovered ? LitColor : ButtonColor) * Color);
        Label(area, text, Alignment.Center);
        return hovered && Input.WentUp(MouseButton.Left) && IsAt(area, _pressPoint);
    }

    /// <summary>
    /// Until <see cref="EndScroll"/>, drawing is in the content's coordinates and shows only in the view.
    /// The vertical bar is always there, the horizontal one when it is needed.
    /// </summary>
    /// <returns>The position after this frame's wheel and drags, for the caller to keep.</returns>
    public static Vector2 BeginScroll(Rect view, Vector2 position, Rect content)
    {
        Rect inner = view with { Width = view.Width - BarWidth };
        bool wide = content.Width > inner.Width;
        inner.Height -= wide ? BarWidth : 0;

        if (IsAt(view, Input.MousePosition))
            position -= Input.ScrollDelta * WheelStep;
        position.Y = Bar(inner with { X = inner.XMax, Width = BarWidth }, Axis.Vertical, position.Y, content.Height);
        position.X = wide
            ? Bar(inner with { Y = inner.YMax, Height = BarWidth }, Axis.Horizontal, position.X, content.Width)
            : 0;

        // Taken before Matrix moves to the content, and cut to the outer clip so that a nested
        // view cannot show outside its parent.
        Rect clip = OnScreen(inner);
        Scrolls.Push((Clip?.Intersect(clip) ?? clip, Matrix));
        Matrix = Matrix3x2.CreateTranslation(Vector2.Round(inner.Min - content.Min - position)) * Matrix;
        return position;
    }

    public static void EndScroll() => Matrix = Scrolls.Pop().Outer;

    private static float Bar(Rect track, Axis axis, float position, float contentLength)
    {
        float length = track.Size.Along(axis);
        float range = Math.Max(0, contentLength - length);
        // A track of 200 over 800 of content gives range 600 and handle 50; the mouse at 100 is
        // halfway between 25 and 175, so the position is 300. Content that fits gives range 0, a
        // full handle and position 0.
        float handle = range > 0 ? Math.Max(BarWidth, length * length / contentLength) : length;
        // Tests the press point, not the mouse, so a drag goes on after leaving the track.
        bool held = Input.IsDown(MouseButton.Left) && IsAt(track, _pressPoint);
        if (held && Matrix3x2.Invert(ToScreen, out Matrix3x2 toGui))
        {
            float mouse = (Vector2.Transform(Input.MousePosition, toGui) - track.Min).Along(axis);
            position = Maths.InverseLerp(handle / 2, length - handle / 2, mouse) * range;
        }
        position = Math.Clamp(position, 0, range);

        Vector2 offset = Vector2.Zero.With(axis, Maths.InverseLerp(0, range, position) * (length - handle));
        Box(track);
        Quad(new Rect(track.Min + offset, track.Size.With(axis, handle)), Texture.White, LitColor * Color);
        return position;
    }

    private static void ReadMouse()
    {
        if (Input.WentDown(MouseButton.Left))
            _pressPoint = Input.MousePosition;
    }

    private static bool IsAt(Rect area, Vector2 screenPoint) =>
        OnScreen(area).Contains(screenPoint) && Clip?.Contains(screenPoint) != false;

    private static Rect OnScreen(Rect area)
    {
        // The flip swaps top and bottom, so the corners are sorted again.
        var (a, b) = (Vector2.Transform(area.Min, ToScreen), Vector2.Transform(area.Max, ToScreen));
        return Rect.FromCorners(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
