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
        Vector2 box = UIRoot.BaseSize;
        float pivot = edge == Edge.Left ? 1 - minimum : minimum;
        if (box.X / box.Y < aspect)
        {
            float width = rect.SizeDelta.X;
            float margin = (aspect * box.Y - box.X) * 0.5f;
            // The right edge hides the same share as the left one: the width less the share that always shows.
            float hiddenWidth = width * (1 - minimum);
            // A widget of no width hides nothing in the margin; a negative one would be thrown widths past the edge.
            float beyond = width <= 0 || hiddenWidth <= margin ? 0 : (hiddenWidth - margin) / width;
            pivot = edge == Edge.Left ? beyond : 1 - beyond;
        }

        rect.Pivot = rect.Pivot with { X = pivot };
    }
}
