using System.Numerics;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>Lets a widget at the side of the design box hang off a narrow screen, and come in as the screen gets wider.</summary>
public sealed class UIEdgeAdapter : UIComponent
{
    public Edge edge;

    /// <summary>The share of the width that always shows.</summary>
    public float minimum = 0.6f;

    private Vector2 _adaptedFor;

    public enum Edge
    {
        Left,
        Right,
    }

    protected override void OnWake()
    {
        SetPivot();
        RectTransform.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnLateFrame()
    {
        if (_adaptedFor != UIRoot.FittedPixels)
            SetPivot();
    }

    private void SetPivot()
    {
        _adaptedFor = UIRoot.FittedPixels;
        RectTransform rect = RectTransform;
        float aspect = (float)Screen.Width / Screen.Height;
        float margin = (aspect * UIRoot.BaseSize.Y - UIRoot.BaseSize.X) * 0.5f;
        float width = rect.SizeDelta.X;
        float hidden = 1 - minimum;
        // A widget of no width hides nothing in the margin; a negative one would be thrown widths past the edge.
        if (margin > 0)
            hidden = width > 0 ? Math.Max(0, hidden - margin / width) : 0;

        rect.Pivot = rect.Pivot with { X = edge == Edge.Left ? hidden : 1 - hidden };
    }
}
