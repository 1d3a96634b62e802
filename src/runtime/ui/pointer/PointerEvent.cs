namespace Lanes.Runtime.UI;

/// <summary>Something under the pointer. The default value, whose object is null, stands for nothing.</summary>
public readonly record struct PointerHit(SceneObject? Object, Camera? Camera, Vector3 WorldPosition, float Distance)
{
    public int SortingOrder { get; init; }

    /// <summary>Among graphics, a higher one is drawn later; colliders have 0.</summary>
    public int DrawNumber { get; init; }
}

/// <summary>The state of one mouse button or finger. The system reuses it, so one that is kept stays current.</summary>
public sealed class PointerEvent
{
    /// <summary>A touch's id, or -1, -2 and -3 for the left, right and middle mouse button.</summary>
    public int Id { get; init; } = -1;
    public MouseButton Button { get; init; }

    /// <summary>The left button, or a finger.</summary>
    public bool IsPrimary => Button == MouseButton.Left;

    /// <summary>In pixels from the bottom left corner of the screen.</summary>
    public Vector2 Position { get; set; }

    /// <summary>The movement in this frame.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }

    /// <summary>Notches turned in this frame; y is positive away from the player.</summary>
    public Vector2 Wheel { get; set; }

    /// <summary>The topmost thing under the pointer, now and when it went down.</summary>
    public PointerHit Hit { get; set; }
    public PointerHit PressHit { get; set; }

    /// <summary>The object that the pointer is over; during an exit, the one that it was over.</summary>
    public SceneObject? Entered { get; set; }
    public SceneObject? Pressed { get; set; }
    public SceneObject? Dragged { get; set; }
    public bool IsDown { get; internal set; }
    public bool IsDragging { get; internal set; }

    /// <summary>The camera through which the press was seen, for turning positions into local points.</summary>
    public Camera? PressCamera => PressHit.Camera;

    public SceneObject? Selected => PointerSystem.Current?.Selected;

    /// <summary>Set on a press to have the drag start with the first movement, however small.</summary>
    public bool DragsAtOnce { get; set; }

    /// <summary>The press was lost rather than let go: by a cancelled touch, or to another window. Its end is no click.</summary>
    public bool IsCanceled { get; internal set; }

    internal bool CanClick { get; set; }

    /// <summary>The entered object and its ancestors.</summary>
    internal List<SceneObject> Hovered { get; } = [];
}
