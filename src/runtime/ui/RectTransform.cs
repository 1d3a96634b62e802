namespace Lanes.Runtime.UI;

/// <summary>Told when its object's rectangle gets another size.</summary>
public interface IResized
{
    void OnResized();
}

/// <summary>
/// A rectangle tied to its parent's. The anchors are shares of the parent, (0, 0) being its bottom left corner;
/// the pivot is the share of this rectangle that sits at the object's position.
/// </summary>
public sealed partial class RectTransform : Transform
{
    [Serialized]
    private float _depth;
    private Vector2 _announcedSize = new(100);

    public Vector2 AnchorMin
    {
        get;
        set => Reshape(ref field, value);
    } = new(0.5f);
    public Vector2 AnchorMax
    {
        get;
        set => Reshape(ref field, value);
    } = new(0.5f);
    public Vector2 Pivot
    {
        get;
        set => Reshape(ref field, value);
    } = new(0.5f);

    /// <summary>How much larger the rectangle is than the space between its anchors.</summary>
    public Vector2 SizeDelta
    {
        get;
        set => Reshape(ref field, value);
    } = new(100);

    /// <summary>The pivot's distance from the same share of the space between the anchors.</summary>
    public Vector2 AnchoredPosition
    {
        get;
        set => Reshape(ref field, value);
    }

    public override Vector3 LocalPosition
    {
        get => new(AnchorPoint + AnchoredPosition, _depth);
        set
        {
            AnchoredPosition = value.XY - AnchorPoint;
            if (_depth == value.Z)
                return;
            _depth = value.Z;
            Invalidate();
        }
    }

    public Vector2 Size
    {
        get => SizeDelta + AnchorSpan;
        set => SizeDelta = value - AnchorSpan;
    }

    /// <summary>In the object's own space, whose origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-Pivot * size, size);
        }
    }

    /// <summary>The bottom left corner's distance from the low anchor. Setting it leaves the opposite corner in place.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set => SetOffsets(value, OffsetMax);
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set => SetOffsets(OffsetMin, value);
    }

    private Rect ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    private Vector2 AnchorSpan => AnchorMin == AnchorMax ? Vector2.Zero : (AnchorMax - AnchorMin) * ParentRect.Size;

    private Vector2 AnchorPoint
    {
        get
        {
            Rect parent = ParentRect;
            return parent.Min + parent.Size * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
        }
    }

    /// <summary>A new object that covers its parent and is on its layer.</summary>
    public static RectTransform Create(string name, Transform parent)
    {
        var rect = new SceneObject(name) { Layer = parent.SceneObject.Layer }.AddComponent<RectTransform>();
        rect.SetParent(parent, keepWorld: false);
        rect.Stretch();
        return rect;
    }

    public void SetSize(Axis axis, float length) => SizeDelta = SizeDelta.With(axis, length - AnchorSpan.Along(axis));

    public void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + SizeDelta * Pivot;
    }

    /// <summary>Covers the parent exactly.</summary>
    public void Stretch() =>
        (AnchorMin, AnchorMax, SizeDelta, AnchoredPosition) = (Vector2.Zero, Vector2.One, default, default);

    protected override void OnWake() => _announcedSize = Size;

    protected override void OnParentChanged() => AnnounceSize();

    private void Reshape(ref Vector2 member, Vector2 value)
    {
        if (member == value)
            return;
        member = value;
        Invalidate();
        AnnounceSize();
    }

    private void AnnounceSize()
    {
        if (_announcedSize == Size)
            return;
        _announcedSize = Size;
        for (int i = 0; i < SceneObject.Components.Length; i++)
        {
            if (SceneObject.Components[i] is IResized listener and Component { IsAwake: true })
                listener.OnResized();
        }
        for (int i = 0; i < ChildCount; i++)
            (GetChild(i) as RectTransform)?.AnnounceSize();
    }
}
