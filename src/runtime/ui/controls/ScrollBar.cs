namespace Lanes.Runtime.UI;

/// <summary>Shows which part of something long is in view, and moves it.</summary>
public class ScrollBar : TrackControl
{
    private const float SmallestHandle = 0.06f;

    /// <summary>From 0 at the left or bottom to 1.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float before = _value;
            Show(value, Size);
            if (_value != before)
                Changed.Invoke(_value);
        }
    }

    /// <summary>The share that is in view.</summary>
    public float Size
    {
        get;
        set => field = Maths.Clamp01(value);
    } = 0.2f;

    [Serialized]
    private float _value;

    protected override float Share
    {
        get => Value;
        set => Value = value;
    }

    protected override float HandleShare => Math.Max(SmallestHandle, Size);

    /// <summary>Stores a view's new bar, and moves the view's listener over to it.</summary>
    public static void Connect(ref ScrollBar? bar, ScrollBar? replacement, Action<float> listener)
    {
        bar?.Changed.RemoveListener(listener);
        bar = replacement;
        bar?.Changed.AddListener(listener);
    }

    /// <summary>Follows a view without raising the event, which would move the view in turn.</summary>
    public void Show(float value, float size) => (_value, Size) = (Maths.Clamp01(value), size);
}
