using System.Numerics;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>
/// Gives a panel's layout node the places that widgets hang from: a box of the design size in the middle, and on
/// each side a strip of the spare room with lines along its edges. Nodes that the template has already are kept.
/// </summary>
public sealed class UIPanelAnchors : UIComponent
{
    private static readonly Vector2 Middle = new(0.5f);
    private static readonly Vector2 Left = new(0, 0.5f);
    private static readonly Vector2 Right = new(1, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0);
    private static readonly Vector2 Top = new(0.5f, 1);

    public TweenNode[] tweens = [];

    public RectTransform? Node_Center;
    public RectTransform? Node_Left;
    public RectTransform? CenterL_ExpandTB;
    public RectTransform? CenterTB_ExpandL;
    public RectTransform? CenterL_TB;
    public RectTransform? Node_Right;
    public RectTransform? CenterR_ExpandTB;
    public RectTransform? CenterTB_ExpandR;
    public RectTransform? CenterR_TB;
    public RectTransform? Node_Top;
    public RectTransform? CenterT_ExpendLR;
    public RectTransform? CenterLR_ExpendT;
    public RectTransform? CenterT_LR;
    public RectTransform? Node_Botton;
    public RectTransform? CenterB_ExpandLR;
    public RectTransform? CenterLR_ExpandB;
    public RectTransform? CenterB_LR;

    private Vector2 _arrangedFor;

    /// <summary>Gives the tween that ends last, if there is any.</summary>
    public Tween? PlayTweenIn() => Play(forwards: true);

    /// <inheritdoc cref="PlayTweenIn"/>
    public Tween? PlayTweenOut() => Play(forwards: false);

    public void SetNodeAnchor(
        RectTransform? node,
        Vector2 anchorMax,
        Vector2 anchorMin,
        Vector2 pivot,
        Vector2 sizeDelta
    )
    {
        if (!node)
        {
            EngineLog.Error("UIPanelAnchors：UpdateNodeArgs() 节点为空！ 请检查！");
            return;
        }
        (node.SizeDelta, node.AnchorMax, node.AnchorMin, node.Pivot) = (sizeDelta, anchorMax, anchorMin, pivot);
        (node.LocalScale, node.LocalRotation) = (Vector3.One, Quaternion.Identity);
    }

    /// <summary>Lays the nodes out for the root's present sizes. It runs by itself at the first frame and after a resize.</summary>
    public void Arrange()
    {
        _arrangedFor = UIRoot.FittedPixels;
        RectTransform own = RectTransform;
        Vector2 padding = UIRoot.RenderSize - UIRoot.ScreenSize;
        SetNodeAnchor(own, Vector2.One, Vector2.Zero, Middle, padding);
        own.AnchoredPosition = padding * 0.5f + new Vector2(UIRoot.PaddingSize.X, UIRoot.PaddingSize.Z);

        Node_Center = Point(own, nameof(Node_Center), Middle, UIRoot.BaseSize);

        Vector2 spareWidth = UIRoot.ExtendSize with { Y = 0 };
        Vector2 height = UIRoot.BaseSize with { X = 0 };
        Node_Left = Edge(own, nameof(Node_Left), Left, spareWidth);
        CenterL_ExpandTB = Edge(Node_Left, nameof(CenterL_ExpandTB), Right);
        CenterTB_ExpandL = Point(Node_Left, nameof(CenterTB_ExpandL), Left, height);
        CenterL_TB = Point(Node_Left, nameof(CenterL_TB), Right, height);
        Node_Right = Edge(own, nameof(Node_Right), Right, spareWidth);
        CenterR_ExpandTB = Edge(Node_Right, nameof(CenterR_ExpandTB), Left);
        CenterTB_ExpandR = Point(Node_Right, nameof(CenterTB_ExpandR), Right, height);
        CenterR_TB = Point(Node_Right, nameof(CenterR_TB), Left, height);

        Vector2 spareHeight = UIRoot.ExtendSize with { X = 0 };
        Vector2 width = UIRoot.BaseSize with { Y = 0 };
        Node_Top = Edge(own, nameof(Node_Top), Top, spareHeight);
        CenterT_ExpendLR = Edge(Node_Top, nameof(CenterT_ExpendLR), Bottom);
        CenterLR_ExpendT = Point(Node_Top, nameof(CenterLR_ExpendT), Top, width);
        CenterT_LR = Point(Node_Top, nameof(CenterT_LR), Bottom, width);
        Node_Botton = Edge(own, nameof(Node_Botton), Bottom, spareHeight);
        CenterB_ExpandLR = Edge(Node_Botton, nameof(CenterB_ExpandLR), Top);
        CenterLR_ExpandB = Point(Node_Botton, nameof(CenterLR_ExpandB), Bottom, width);
        CenterB_LR = Point(Node_Botton, nameof(CenterB_LR), Top, width);
    }

    protected override void OnStart() => Arrange();

    protected override void OnLateFrame()
    {
        if (_arrangedFor != UIRoot.FittedPixels)
            Arrange();
    }

    private static RectTransform Ensure(RectTransform parent, string name)
    {
        RectTransform node =
            parent.Find(name)?.SceneObject.EnsureComponent<RectTransform>() ?? RectTransform.Create(name, parent);
        node.LocalPosition = node.LocalPosition with { Z = 0 };
        return node;
    }

    /// <summary>A node tied to one point of its parent.</summary>
    private RectTransform Point(RectTransform parent, string name, Vector2 point, Vector2 size)
    {
        RectTransform node = Ensure(parent, name);
        SetNodeAnchor(node, point, point, point, size);
        return node;
    }

    /// <summary>A node along the whole edge of its parent that has the given middle.</summary>
    private RectTransform Edge(RectTransform parent, string name, Vector2 middle, Vector2 thickness = default)
    {
        RectTransform node = Ensure(parent, name);
        Vector2 max = Vector2.Round(middle, MidpointRounding.ToPositiveInfinity);
        SetNodeAnchor(node, max, Vector2.Truncate(middle), middle, thickness);
        return node;
    }

    private Tween? Play(bool forwards)
    {
        // In the order of the list, which decides where a node of two entries starts.
        (Tween? last, float longest) = (null, 0);
        foreach (TweenNode tween in tweens)
        {
            Tween played = tween.Play(forwards);
            if (last is null || Comparer<float>.Default.Compare(tween.duration, longest) >= 0)
                (last, longest) = (played, tween.duration);
        }
        return last;
    }
}
