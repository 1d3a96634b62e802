using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Engine.UIFrame;

/// <summary>Gives a script the value of the slider beside it: at every change, and once more when it is let go.</summary>
public sealed class LuaSliderHandler : Component, IPointerUp
{
    private Slider? _slider;

    public LuaFunction? ValueChangedCallback { get; set; }

    public void OnPointerUp(PointerEvent pointer)
    {
        if (_slider)
            Report(_slider.Value);
    }

    protected override void OnStart()
    {
        _slider = RequireComponent<Slider>();
        _slider.Changed.AddListener(Report);
    }

    protected override void OnDestroyed() => _slider?.Changed.RemoveListener(Report);

    private void Report(float value) => ValueChangedCallback?.Invoke(value);
}
