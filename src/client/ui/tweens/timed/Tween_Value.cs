/*
 * Turns the eased share of a timed pass into a number, keeps it and hands it to a callback.
 */
using Lanes.Runtime;

namespace Engine.CustomTween;

public delegate void OnValueChangeDelegate(float value);

/// <summary>Reports a number on its way from one value to another.</summary>
public class Tween_Value : TweenBasic
{
    public float startValue;
    public float endValue;
    public float currentValue;
    public OnValueChangeDelegate? onChangeValue;

    public static Tween_Value DoValue(
        Transform root,
        float start,
        float end,
        float duration,
        OnValueChangeDelegate? changeValue
    )
    {
        var tween = Replace<Tween_Value>(root, duration);
        (tween.startValue, tween.endValue, tween.onChangeValue) = (start, end, changeValue);
        return tween;
    }

    protected override void UpdateValue(float value)
    {
        // Stored before the callback, which can thus read it here. The frame that ends the tween
        // normally reports twice: End sends the share 1, then OnFrame sends the eased one.
        currentValue = Maths.Lerp(startValue, endValue, value);
        onChangeValue?.Invoke(currentValue);
    }
}
