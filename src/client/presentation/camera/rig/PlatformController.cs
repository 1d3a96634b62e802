/*
 * Stores the callbacks and camera that Init receives, for a subclass to use as it reads its
 * device. Init has to run first: until then the callbacks are null and GetViewPortPos returns zero
 * whatever it is given. The hasMoved flag is gesture state shared with the subclass, which sets it
 * while stopMove clears it.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Turns one kind of input device into the gestures of a scene's camera rig.</summary>
public class PlatformController : Component
{
    protected TouchCallback.Begin? begin;
    protected TouchCallback.Move? move;
    protected TouchCallback.Scale? scale;
    protected TouchCallback.Update? update;
    protected TouchCallback.End? end;
    protected TouchCallback.EndScale? endScale;
    protected TouchCallback.Multi2One? multi2One;
    protected TouchCallback.BeginScale? beginScale;
    protected bool hasMoved;

    private Camera? ctrlCamera;

    public static int UIMask { get; private set; }

    public virtual void Init(
        TouchCallback.Begin? begin,
        TouchCallback.Move? move,
        TouchCallback.Scale? scale,
        TouchCallback.Update? update,
        TouchCallback.End? end,
        TouchCallback.EndScale? endScale,
        TouchCallback.Multi2One? multi2One,
        TouchCallback.BeginScale? beginScale,
        Camera? ctrlCamera
    )
    {
        (this.begin, this.move, this.end, this.update) = (begin, move, end, update);
        (this.beginScale, this.scale, this.endScale) = (beginScale, scale, endScale);
        (this.multi2One, this.ctrlCamera) = (multi2One, ctrlCamera);
        // Turns the layer's index into a mask with that single bit set; an index of 5 would give
        // 32.
        UIMask = 1 << Layers.UI;
    }

    public Vector2 GetViewPortPos(Vector2 screen) =>
        ctrlCamera ? ctrlCamera.ScreenToViewport(new Vector3(screen, 0)).XY : Vector2.Zero;

    public bool hasMove() => hasMoved;

    /// <summary>
    /// In MouseController a release straight after this sends no end, but a drag already tracked
    /// sets the flag again at its next movement past the threshold.
    /// </summary>
    public void stopMove() => hasMoved = false;
}
