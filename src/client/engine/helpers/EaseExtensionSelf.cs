using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Lets a script tween any number through a callback.</summary>
public static class EaseExtensionSelf
{
    public delegate void FloatSetter(float value);

    public static Tween Ease_Float(FloatSetter setter, float start, float end, float duration) =>
        Tween.Value(start, end, duration, setter.Invoke);

    /// <param name="independent">The tween ignores the time scale.</param>
    public static Tween SetUpdate(Tween tween, bool independent) => tween.OnUnscaledTime(independent);
}
