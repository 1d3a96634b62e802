using Engine;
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

        // A file that the disk will not let go stops the clearing, whose records are forgotten all the same: the next
        // start unpacks again and names what stands in its way. The player asked to leave, and leaves.
        try
        {
            GameEngine.Instance.ClearOldRes();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogError("The game's files could not be cleared: {0}", error.Message);
        }
        SDKProxy.Instance.QuitGame();
    }
}
