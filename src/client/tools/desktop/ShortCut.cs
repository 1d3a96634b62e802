using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Clicks the button beside it when a key goes down, unless a file chooser has the keyboard.</summary>
public sealed class ShortCut : Component
{
    public Key keyCode;

    private Button? _btnMe;

    protected override void OnStart() => _btnMe = RequireComponent<Button>();

    protected override void OnFrame()
    {
        // A chooser that is open keeps the keyboard, as a dialog of the system's would.
        if (Input.WentDown(keyCode) && !FileChooser.HoldsKeyboard)
            _btnMe?.OnPointerClick(new PointerEvent());
    }
}
