using Lanes.Client;
using Lanes.Runtime;

namespace Game.Component;

/// <summary>
/// The hall edition's way out of a broken installation: the fifth Escape clears what the launcher downloaded and
/// unpacked, and quits. The player's progress and settings stay.
/// </summary>
public sealed class ZXGameCtr : Lanes.Runtime.Component
{
    private const int PressesToQuit = 5;

    private int nNum;

    protected override void OnFrame()
    {
        if (!Input.WentDown(Key.Escape) || ++nNum != PressesToQuit)
            return;

        GameEngine.Instance.ClearOldRes();
        SDKProxy.Instance.QuitGame();
    }
}
