/*
 * Lets the player pick one of several texts from a popup that is built anew at each opening. A
 * click leads to Open, which lays a sheet under the root canvas; AddList then places the list
 * beside the control, and FillList and AddRow fill it. Picking a row closes the popup and sets
 * Value, which updates the caption and raises Changed, while a click beside the list only closes
 * it. The rows are copied from Options on opening, so a later change there reaches the caption on
 * the next late frame, but the list only when it is reopened.
 */
namespace Lanes.Runtime.UI;

/// <summary>A choice among texts. It builds its list itself, in the lettering of its caption.</summary>
public class Dropdown : Control, IPointerClick
{
    private const int AboveEverything = 30000;
    private const float Inset = 4;
    private const float Indent = 12;

    /// <summary>
    /// Null while closed. It hangs under the canvas root and not under this control, so the control
    /// has to take it down itself.
    /// </summary>
    private RectTransform? _popup;

    public List<string> Options { get; set; } = [];

    /// <summary>The index of the chosen option.</summary>
    public int Value
    {
        get;
        set
        {
            // With three options, 7 becomes 2. With none the inner Min gives -1 and the outer Max
            // makes it 0, so the options have to be there before a value is set. A list that
            // shrinks later leaves the index as it is.
            value = Math.Max(0, Math.Min(value, Options.Count - 1));
            if (field == value)
                return;
            field = value;
            ShowCaption();
            Changed.Invoke(value);
        }
    }

    /// <summary>Shows the chosen option.</summary>
    public Text? Caption { get; set; }
    public Sprite? ListSprite { get; set; }
    public Color ListColor { get; set; } = new(0.13f, 0.15f, 0.2f);

    /// <summary>Behind the chosen row, and fainter behind the one under the pointer.</summary>
    public Color HighlightColor { get; set; } = new(1, 1, 1, 0.22f);
    public float RowHeight { get; set; } = 40;
    public int VisibleRows { get; set; } = 6;
    public BoundEvent<int> Changed { get; } = new();

    public bool IsOpen => _popup;

    public virtual void OnPointerClick(PointerEvent pointer)
    {
        if (Answers(pointer))
            Open();
    }

    public void Open()
    {
        if (IsOpen || Options.Count == 0 || OwningCanvas?.Root is not { } root)
            return;

        // An unseen sheet over the whole view takes the click that dismisses the list.
        _popup = RectTransform.Create("Dropdown list", root.Transform);
        var canvas = _popup.SceneObject.AddComponent<Canvas>();
        (canvas.OverrideSorting, canvas.SortingOrder) = (true, AboveEverything);
        _popup.SceneObject.AddComponent<GraphicRaycaster>();
        _popup.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        _popup.SceneObject.AddComponent<Image>().Color = Color.Clear;
        _popup.SceneObject.AddComponent<Button>().Clicked.AddListener(Close);
        FillList(AddList(_popup));
    }

    public void Close()
    {
        // Hidden first, so that nothing of it shows even if the destruction waits. With no list
        // open, each of these steps does nothing.
        _popup.OrNull()?.SceneObject.SetActive(false);
        _popup.OrNull()?.SceneObject.Destroy();
        _popup = null;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Close();
    }

    // The options are a plain list, which may change at any time.
    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        ShowCaption();
    }

    /// <summary>
    /// The index may lie past the end of a list that has shrunk; the caption is then empty.
    /// </summary>
    private void ShowCaption() => Caption?.Content = (uint)Value < Options.Count ? Options[Value] : "";

    private RectTransform AddList(RectTransform popup)
    {
        Bounds box = RectTransform.BoundsIn(popup);
        // Ten options at the default sizes give 6 * 40 + 2 * 4 = 248 units, and the other four
        // rows are reached by scrolling.
        float height = Math.Min(Options.Count, VisibleRows) * RowHeight + 2 * Inset;
        // Measured in the popup's space, with y growing upwards: the list goes below the control
        // if its lower edge stays within the sheet, and otherwise above it.
        bool fitsBelow = box.Min.Y - height >= popup.Rect.Y;

        var list = RectTransform.Create("List", popup);
        list.Dock = Dock.Center;
        list.SizeDelta = new Vector2(box.Size.X, height);
        list.AnchoredPosition = new Vector2(box.Center.X, fitsBelow ? box.Min.Y - height / 2 : box.Max.Y + height / 2);
        var background = list.SceneObject.AddComponent<Image>();
        (background.Sprite, background.Color) = (ListSprite, ListColor);
        return list;
    }

    private void FillList(RectTransform list)
    {
        var viewport = RectTransform.Create("Viewport", list);
        viewport.SizeDelta = new Vector2(-2 * Inset);
        viewport.SceneObject.AddComponent<ClipMask>();

        var rows = RectTransform.Create("Rows", viewport);
        rows.Dock = Dock.TopEdge;
        rows.SizeDelta = new Vector2(0, Options.Count * RowHeight);
        // Scrolls so far that the chosen row is in view from the start. With Value 8 and six
        // visible rows, the content begins 3 rows or 120 units up, and the chosen row is the
        // lowest one showing.
        rows.AnchoredPosition = new Vector2(0, Math.Max(0, Value + 1 - VisibleRows) * RowHeight);
        for (int index = 0; index < Options.Count; index++)
            AddRow(rows, index);

        var view = list.SceneObject.AddComponent<ScrollView>();
        (view.Viewport, view.Content, view.Limit, view.WheelStep) = (viewport, rows, ScrollLimit.Clamped, RowHeight);
    }

    private void AddRow(RectTransform rows, int index)
    {
        var row = RectTransform.Create(Options[index], rows);
        row.Dock = Dock.TopEdge;
        (row.SizeDelta, row.AnchoredPosition) = (new Vector2(0, RowHeight), new Vector2(0, -index * RowHeight));
        row.SceneObject.AddComponent<Image>().Color = HighlightColor;

        var button = row.SceneObject.AddComponent<Button>();
        // The image has the highlight's colour on every row, and the tint decides how much of it
        // shows: all on the chosen row, none on the others at rest, half under the pointer.
        button.RestTint = index == Value ? Color.White : Color.White.WithAlpha(0);
        button.HoverTint = index == Value ? Color.White : Color.White.WithAlpha(0.5f);
        button.Target?.Tint = button.RestTint;
        button.Clicked.AddListener(() =>
        {
            // Closed before the value is set, so that listeners of Changed find the list gone and
            // may open it again. Picking the option already chosen closes the list without an
            // event.
            Close();
            Value = index;
        });

        var label = RectTransform.Create("Label", row).SceneObject.AddComponent<Text>();
        label.RectTransform.SizeDelta = new Vector2(-2 * Indent, 0);
        (label.Content, label.Alignment, label.Wrap, label.Overflow) = (
            Options[index],
            Alignment.Left,
            false,
            Overflow.Shrink
        );
        // A caption that reads no tags shows options as they were given, and so do the rows.
        if (Caption)
            (label.Font, label.FontSize, label.Style, label.Color, label.Tags) = (
                Caption.Font,
                Caption.FontSize,
                Caption.Style,
                Caption.Color,
                Caption.Tags
            );
    }
}
