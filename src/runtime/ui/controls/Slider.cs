namespace Lanes.Runtime.UI;

/// <summary>A number in a range. One that is not interactable, with a white disabled tint, is a progress bar.</summary>
public class Slider : TrackControl
{
    public float Min { get; set; }
    public float Max { get; set; } = 1;
    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => Limited(field);
        set
        {
            if (float.IsNaN(value) || field == Limited(value))
                return;
            field = Limited(value);
            Changed.Invoke(field);
        }
    }

    /// <summary>Stretched over the value's share of its parent; a filled image gets the share as its amount instead.</summary>
    public RectTransform? Fill { get; set; }

    protected override float Share
    {
        get => Maths.InverseLerp(Min, Max, Value);
        set => Value = float.Lerp(Min, Max, value);
    }

    protected override RectTransform Track =>
        (Handle.OrNull() ?? Fill.OrNull())?.Parent as RectTransform ?? RectTransform;

    public override void Arrange(Axis axis)
    {
        base.Arrange(axis);
        if (axis != Axis || !Fill)
            return;
        if (Fill.GetComponent<Image>() is { Mode: ImageMode.Filled } image)
            image.FillAmount = Share;
        else
            Span(Fill, Reversed ? 1 - Share : 0, Reversed ? 1 : Share);
    }

    private float Limited(float value) => Math.Max(Min, Math.Min(Max, WholeNumbers ? MathF.Round(value) : value));
}
