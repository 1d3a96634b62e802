/*
 * Names the pointer events and the trigger states, and shapes the callback that reports an event,
 * whose data may be null.
 */
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

public enum TriggerType
{
    PointerClick,
    PointerDown,
    PointerUp,
    PointerEnter,
    PointerExit,
}

public enum TriggerStateType
{
    Normal,
    Press,
    OnSelect,
    Disable,
}

public delegate void TriggerEventCallback(TriggerType type, SceneObject go, PointerEvent? data);
