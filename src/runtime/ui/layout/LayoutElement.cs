namespace Lanes.Runtime.UI;

/// <summary>Overrides what an object asks of the layout; a negative figure leaves that one alone.</summary>
public sealed class LayoutElement : Component, ILayoutSized
{
    /// <summary>The parent's layout group leaves this object where it is.</summary>
    public bool IgnoreLayout { get; set; }
    public Vector2 Min { get; set; } = new(-1);
    public Vector2 Preferred { get; set; } = new(-1);
    public Vector2 Flexible { get; set; } = new(-1);

    int ILayoutSized.LayoutPriority => 1;

    public LayoutSize Measure(Axis axis) => new(Min.Along(axis), Preferred.Along(axis), Flexible.Along(axis));
}
