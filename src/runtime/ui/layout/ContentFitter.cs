namespace Lanes.Runtime.UI;

public enum Fit
{
    None,
    Min,
    Preferred,
}

/// <summary>Sizes its object to what the text, image or layout group on it asks for.</summary>
public sealed class ContentFitter : UIComponent
{
    public Fit Horizontal { get; set; }
    public Fit Vertical { get; set; }

    internal void Resize(Axis axis)
    {
        Fit fit = axis == Axis.Horizontal ? Horizontal : Vertical;
        if (fit == Fit.None)
            return;
        LayoutSize size = Layout.Measure(RectTransform, axis);
        RectTransform.SetSize(axis, fit == Fit.Min ? size.Min : size.Preferred);
    }
}
