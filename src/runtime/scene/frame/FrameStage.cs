namespace Lanes.Runtime;

/// <summary>The places in a frame where a system can run, in the order in which they come.</summary>
public enum FrameStage
{
    /// <summary>Devices are read and finished loads are announced.</summary>
    Input,

    /// <summary>After each fixed step.</summary>
    Physics,

    /// <summary>Pointer and key events are handed out, just before the frame calls.</summary>
    Events,

    /// <summary>After the frame calls, timers and routines; before the late frame calls.</summary>
    Animation,

    /// <summary>After the late frame calls and deferred destruction, when everything has moved.</summary>
    Effects,
    Layout,

    /// <summary>The draw list is built.</summary>
    Draw,

    /// <summary>The host shows the draw list. Routines that wait for the end of the frame come next.</summary>
    Present,
}
