namespace Lanes.Runtime.UI;

/// <summary>
/// Drawing for debug views, over everything else and without objects: whoever listens to <see cref="Pass"/> calls
/// these functions anew in every frame. Coordinates are pixels from the top left corner, y downwards.
/// </summary>
public static partial class DebugGui
{
    private const float FontSize = 14;

    private static readonly Painter Overlay = new();
    private static readonly UIMesh Shape = new();
    private static readonly List<TextLayout> Layouts = [];
    private static readonly Vector2 TextInset = new(4, 2);
    private static int _layoutsUsed;
    private static float _reserved;

    static DebugGui() =>
        World.Resetting += static () =>
        {
            Overlay.Listeners = [];
            Graphics.RemoveOverlay(Overlay);
        };

    public static event Action Pass
    {
        add
        {
            Overlay.Listeners = [.. Overlay.Listeners, value];
            Graphics.AddOverlay(Overlay);
        }
        remove
        {
            Overlay.Listeners = [.. Overlay.Listeners.Where(listener => listener != value)];
            if (Overlay.Listeners.Length == 0)
                Graphics.RemoveOverlay(Overlay);
        }
    }

    /// <summary>Tints all that is drawn. Like the other settings it starts afresh for each listener.</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>Of text.</summary>
    public static Color ContentColor { get; set; } = Color.White;
    public static Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    public static void DrawTexture(Rect area, Texture texture) => Quad(area, texture, Color);

    public static void Box(Rect area) => Quad(area, Texture.White, PanelColor * Color);

    /// <returns>The size that the text takes.</returns>
    public static Vector2 Label(Rect area, string text, Alignment alignment = Alignment.TopLeft)
    {
        // A layout for each label in the order of drawing, so that one that stays the same costs no work.
        if (_layoutsUsed == Layouts.Count)
            Layouts.Add(new TextLayout());
        var inner = Rect.FromCorners(area.Min + TextInset, area.Max - TextInset);
        TextLayout layout = Layouts[_layoutsUsed++]
            .Update(new(text, Font.Default, new LetterStyle(FontSize, FontStyle.Normal), true, inner.Width, 1, 0));

        // Text is painted with y upwards.
        GlyphAtlas atlas = GlyphAtlas.Current;
        new TextPainter(layout, inner with { Y = -inner.YMax }, alignment, 1, atlas).Paint(Shape, ContentColor * Color);
        Emit(atlas.Texture, Matrix3x2.CreateScale(1, -1));
        return layout.Size + 2 * TextInset;
    }

    public static void TextBox(Rect area, string text)
    {
        Box(area);
        Label(area, text);
    }

    /// <summary>The next place in a column that runs down from the top left corner.</summary>
    public static Rect Reserve(Vector2 size)
    {
        _reserved += size.Y;
        return new Rect(new Vector2(0, _reserved - size.Y), size);
    }

    private static void Quad(Rect area, Texture texture, Color color)
    {
        Shape.AddQuad(area.Min, area.Max, Vector2.UnitY, Vector2.UnitX, color);
        Emit(texture, Matrix3x2.Identity);
    }

    private static void Emit(Texture texture, Matrix3x2 toGui)
    {
        Matrix3x2 toScreen = toGui * ToScreen;
        foreach (ref UIVertex vertex in Shape.Vertices)
            vertex.Position = Vector2.Transform(vertex.Position, toScreen);
        var look = new BatchLook(Material.Default, texture, int.MaxValue);
        Overlay.Batches.Add(Shape, look, Math.Max(0, Overlay.Batches.Count - 1), Clip);
        Shape.Clear();
    }

    private sealed class Painter : IDrawSource
    {
        public Action[] Listeners { get; set; } = [];
        public MeshBatches Batches { get; } = new();

        public void Draw(DrawPass pass)
        {
            (_layoutsUsed, _reserved) = (0, 0);
            ReadMouse();
            foreach (Action listener in Listeners)
            {
                (Color, ContentColor, Matrix) = (Color.White, Color.White, Matrix3x2.Identity);
                Scrolls.Clear();
                try
                {
                    listener();
                }
                catch (Exception exception)
                {
                    EngineLog.Exception(exception, listener.Target);
                }
            }
            Batches.Submit(pass, Matrix4x4.Identity, 0);
        }
    }
}
