namespace Lanes.Runtime.UI;

/// <summary>Something that the player operates. It tints a graphic while it is hovered, pressed or disabled.</summary>
public abstract class Control : UIComponent, IPointerEnter, IPointerExit, IPointerDown, IPointerUp, ISelect
{
    private const float FadesPerSecond = 25;

    private bool _hovered;
    private bool _pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that is tinted; the object's own unless set.</summary>
    public Graphic? Target { get; set; }
    public Color RestTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.65f, 0.65f, 0.65f, 0.6f);

    /// <summary>
    /// Shown while the pointer is over the control and it answers: a tint alone can only darken, which is hard to see
    /// on a dark button.
    /// </summary>
    public SceneObject? Highlight { get; set; }

    /// <summary>Whether it answers the player: it is enabled and interactable, and no canvas group locks it.</summary>
    public bool IsUsable => IsActiveAndEnabled && Interactable && CanvasGroup.AllowsInteraction(Transform);

    private Color StateTint =>
        !IsUsable ? DisabledTint
        : _pressed ? PressedTint
        : _hovered ? HoverTint
        : RestTint;

    public virtual void OnPointerEnter(PointerEvent pointer) => _hovered = true;

    public virtual void OnPointerExit(PointerEvent pointer) => _hovered = false;

    public virtual void OnPointerDown(PointerEvent pointer) => _pressed |= pointer.IsPrimary;

    public virtual void OnPointerUp(PointerEvent pointer) => _pressed &= !pointer.IsPrimary;

    public virtual void OnSelect(PointerEvent pointer) { }

    protected bool Answers(PointerEvent pointer) => pointer.IsPrimary && IsUsable;

    protected override void OnEnabled()
    {
        Target = Target.OrNull() ?? GetComponent<Graphic>();
        Target?.Tint = StateTint;
    }

    protected override void OnDisabled()
    {
        _hovered = _pressed = false;
        Target?.Tint = Color.White;
        Highlight.OrNull()?.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (Highlight.OrNull() is { } highlight && highlight.ActiveSelf != (_hovered && IsUsable))
            highlight.SetActive(_hovered && IsUsable);
        if (Target is not { } target)
            return;
        Color goal = StateTint;
        bool arrived = Vector4.Distance(target.Tint.ToVector(), goal.ToVector()) < 0.01f;
        target.Tint = arrived ? goal : Color.Lerp(target.Tint, goal, FrameTime.UnscaledDelta * FadesPerSecond);
    }
}
