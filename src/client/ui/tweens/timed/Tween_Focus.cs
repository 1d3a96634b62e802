/*
 * Adds a gaze to the straight movement of Tween_Position, whose fields and timing it uses.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Engine.CustomTween;

/// <summary>Moves a transform while it faces another one or, without that, a point.</summary>
public class Tween_Focus : Tween_Position
{
    public Transform? focusTrans;
    public Vector3 focusPos;

    public static Tween_Focus DoFocus(
        Transform root,
        Vector3 start,
        Vector3 end,
        float duration,
        Vector3 focusPos,
        Transform? focusTrans
    )
    {
        var tween = Replace<Tween_Focus>(root, duration);
        (tween.root, tween.startPos, tween.endPos) = (root, start, end);
        (tween.focusPos, tween.focusTrans) = (focusPos, focusTrans);
        return tween;
    }

    protected override void UpdateValue(float value)
    {
        // Moves first, so that LookAt aims from the new place. The focus is read again at each
        // update, so a moving focusTrans stays in view.
        base.UpdateValue(value);
        root.OrNull()?.LookAt(focusTrans ? focusTrans.Position : focusPos);
    }
}
