/*
 * Polls the mouse in OnFrame and passes gestures to the callbacks stored by Init. The button is
 * handled first, then the wheel, and update is called last, so the rig advances on this frame's
 * input. Without a ControllerObject to be found, nothing is polled or advanced.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Pans with the left button and zooms with the wheel.</summary>
public sealed class MouseController : PlatformController
{
    public enum MouseTypeEnum
    {
        LEFT = 0,
    }

    private const int Pointer = (int)MouseTypeEnum.LEFT;

    private bool isPressed;
    private bool isTracking;
    private bool isScaling;
    private Vector2 reported;

    protected override void OnFrame()
    {
        if (GetComponent<ControllerObject>() is not { } rig)
            return;

        FollowButton(rig.MoveTriggerDistance);
        FollowWheel(Input.Axis("Mouse ScrollWheel"));
        update?.Invoke();
    }

    private void FollowButton(float leastMove)
    {
        Vector2 position = GetViewPortPos(Input.MousePosition);
        if (Input.WentDown(MouseButton.Left))
        {
            (isPressed, isTracking, hasMoved, reported) = (true, false, false, position);
            begin?.Invoke(position, Pointer);
        }
        if (!isPressed)
            return;

        if (!Input.IsDown(MouseButton.Left))
        {
            isPressed = false;
            if (hasMoved)
                end?.Invoke(position - reported, Pointer);
        }
        else if (Vector2.Distance(position, reported) > leastMove)
        {
            // The first movement only shows that this is a drag.
            (hasMoved, isTracking, reported) = (hasMoved || isTracking, true, position);
            // The tuple reads the old isTracking, so moves are sent from the second step on. With
            // a threshold of 0.01, going from 0.50 to 0.52 only sets isTracking; reaching 0.54
            // sets hasMoved and reports.
            if (hasMoved)
                move?.Invoke(position, Pointer);
        }
    }

    private void FollowWheel(float amount)
    {
        if (amount != 0)
        {
            if (!isScaling)
                beginScale?.Invoke();
            // Negated because the rig adds the amount to its field of view: a wheel value of 0.1
            // at a Dis2Fov of 60 asks for 6 degrees less.
            scale?.Invoke(-amount);
        }
        else if (isScaling)
            endScale?.Invoke(FrameTime.PreciseNow);
        // Set last, because the branches above need the previous frame's state.
        isScaling = amount != 0;
    }
}
