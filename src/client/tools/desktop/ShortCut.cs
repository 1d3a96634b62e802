using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Clicks the button beside it when a key goes down.</summary>
public sealed class ShortCut : Component
{
    public Key keyCode;

    private Button? _btnMe;

    protected override void OnStart() => _btnMe = RequireComponent<Button>();

    protected override void OnFrame()
    {
        if (Input.WentDown(keyCode))
            _btnMe?.OnPointerClick(new PointerEvent());
    }
}
