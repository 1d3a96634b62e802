using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>A part of a panel that slides from start to end as the panel enters, and back as it leaves.</summary>
[Serializable]
public sealed class TweenNode
{
    public RectTransform? node;
    public Ease ease;
    public Vector2 start;
    public Vector2 end;
    public float duration;

    internal Tween Play(bool forwards)
    {
        RectTransform moved = node.Required();
        moved.AnchoredPosition = forwards ? start : end;
        return moved.TweenAnchoredPosition(forwards ? end : start, duration).WithEase(ease);
    }
}
