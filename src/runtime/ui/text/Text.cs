using System.Diagnostics.CodeAnalysis;

namespace Lanes.Runtime.UI;

/// <summary>What a text does when it is too large for its rectangle.</summary>
public enum Overflow
{
    /// <summary>It reaches beyond it.</summary>
    Spill,

    /// <summary>The lines that do not fit are left out.</summary>
    Truncate,

    /// <summary>It is set smaller, down to half its size.</summary>
    Shrink,
}

/// <summary>A piece of text. Its content may use the tags b, i, color=#rrggbb and size=N, in angle brackets.</summary>
public class Text : Graphic, ILayoutSized
{
    private const float ShrinkStep = 1.05f;

    private static readonly UIMesh Behind = new();

    private readonly TextLayout _layout = new();
    private TextLayout? _unwrapped;
    private GlyphAtlas? _atlas;
    private TextPainter _painter;
    private float _pixelsPerUnit = 1;

    // A label seldom wants the pointer, and would hide the button under it.
    public Text() => RaycastTarget = false;

    [AllowNull]
    public string Content
    {
        get;
        set => Change(ref field, value ?? "");
    } = "";

    /// <summary>Without one, <see cref="Font.Default"/>.</summary>
    public Font? Font
    {
        get;
        set => Change(ref field, value);
    }
    public float FontSize
    {
        get;
        set => Change(ref field, value);
    } = 20;
    public FontStyle Style
    {
        get;
        set => Change(ref field, value);
    }
    public Alignment Alignment
    {
        get;
        set => Change(ref field, value);
    }
    public bool Wrap
    {
        get;
        set => Change(ref field, value);
    } = true;
    public Overflow Overflow
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>
    /// What shows as the very characters given where tags are read: for a name or a reason put into a text that may
    /// itself use tags.
    /// </summary>
    public static string Literal(string text) => Markup.Literal(text);

    /// <summary>Whether tags are read. Switch it off for what players type.</summary>
    public bool Tags
    {
        get;
        set => Change(ref field, value);
    } = true;
    public float LineSpacing
    {
        get;
        set => Change(ref field, value);
    } = 1;
    public float LetterSpacing
    {
        get;
        set => Change(ref field, value);
    }
    public float OutlineWidth
    {
        get;
        set => Change(ref field, value);
    }
    public Color OutlineColor
    {
        get;
        set => Change(ref field, value);
    } = Color.Black;
    public Vector2 ShadowOffset
    {
        get;
        set => Change(ref field, value);
    }
    public Color ShadowColor
    {
        get;
        set => Change(ref field, value);
    } = new(0, 0, 0, 0.5f);

    /// <summary>Of the longest line when nothing wraps.</summary>
    public float PreferredWidth => Unwrapped.Size.X;

    /// <summary>At the rectangle's present width.</summary>
    public float PreferredHeight => LaidOut(FontSize).Size.Y;

    public override Texture MainTexture => (_atlas ?? GlyphAtlas.Current).Texture;

    internal override bool SnapsToPixels => true;

    private TextLayout Unwrapped =>
        (_unwrapped ??= new TextLayout()).Update(Request(Content, FontSize, float.MaxValue));

    public LayoutSize Measure(Axis axis) => new(0, axis == Axis.Horizontal ? PreferredWidth : PreferredHeight);

    internal TextLayout.Request Request(string content, float size, float width) =>
        new(
            content,
            Font.OrNull() ?? Font.Default,
            new LetterStyle(size, Style),
            Tags,
            width,
            LineSpacing,
            LetterSpacing
        );

    internal override UIMesh MeshAt(float pixelsPerUnit, float zoom)
    {
        // In steps of √2, so that a pulsing label is not drawn anew in every frame.
        float magnified =
            Math.Abs(zoom - 1) < 0.15f ? 1 : Math.Clamp(float.Exp2(MathF.Round(2 * MathF.Log2(zoom)) / 2), 0.5f, 4);
        Change(ref _pixelsPerUnit, pixelsPerUnit * magnified);

        // A second round is needed when this very text fills the atlas.
        Change(ref _atlas, GlyphAtlas.Current);
        _ = Mesh;
        Change(ref _atlas, GlyphAtlas.Current);
        return Mesh;
    }

    protected override void FillMesh(UIMesh mesh)
    {
        Rect area = RectTransform.Rect;
        float size = FontSize;
        while (
            Overflow == Overflow.Shrink
            && size > FontSize / 2
            && Vector2.GreaterThanAny(LaidOut(size).Size, area.Size + new Vector2(TextLayout.Slack))
        )
            size /= ShrinkStep;

        _atlas = GlyphAtlas.Current;
        _painter = new TextPainter(
            LaidOut(size),
            area,
            Alignment,
            _pixelsPerUnit,
            _atlas,
            Overflow == Overflow.Truncate
        );
        _painter.Paint(mesh, Color);
    }

    private protected override void FinishMesh(UIMesh mesh)
    {
        if (OutlineWidth <= 0 && ShadowOffset == default)
            return;
        Behind.Clear();
        if (ShadowOffset != default)
            _painter.Paint(
                Behind,
                ShadowColor.WithAlpha(ShadowColor.A * Color.A),
                tagColors: false,
                OutlineWidth,
                ShadowOffset
            );
        if (OutlineWidth > 0)
            _painter.Paint(Behind, OutlineColor.WithAlpha(OutlineColor.A * Color.A), tagColors: false, OutlineWidth);
        Behind.Add(mesh);
        mesh.Clear();
        mesh.Add(Behind);
    }

    private TextLayout LaidOut(float size) =>
        _layout.Update(Request(Content, size, Wrap ? RectTransform.Size.X : float.MaxValue));
}
