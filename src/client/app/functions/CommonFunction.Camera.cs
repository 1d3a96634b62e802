/*
 * Steers the battle camera for scripts through the BattleCameraMoveCtrl on the main camera.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

public static partial class CommonFunction
{
    /// <summary>
    /// LookAtPosition returns this in place of a lane when the main camera has no
    /// BattleCameraMoveCtrl.
    /// </summary>
    private const int NoBattleCamera = -2;

    /// <summary>
    /// Looked up anew at every use, so a changed main camera is followed. No main camera is an
    /// error, whereas a missing component gives null and the callers skip their work.
    /// </summary>
    private static BattleCameraMoveCtrl? BattleCamera =>
        (
            Camera.Main ?? throw new InvalidOperationException("There is no main camera.")
        ).GetComponent<BattleCameraMoveCtrl>();

    public static void SetCameraLookAtPos(float x, float y, float z) =>
        BattleCamera?.StartCameraFocus(new Vector3(x, y, z));

    /// <summary>Gives the lane that the camera travels to.</summary>
    public static int LookAtPosition(float x, float y, float z, float time) =>
        BattleCamera?.LookAtPosition(new Vector3(x, y, z), time) ?? NoBattleCamera;

    public static void SetCameraBounds(float x, float y, float z, float w) =>
        BattleCamera?.SetCameraBounds(new Vector4(x, y, z, w));

    public static void SetCameraDistance(float distance) => BattleCamera?.SetCameraDistance(distance);
}
