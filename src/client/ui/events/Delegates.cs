/*
 * Gives the catcher's wiring typed callbacks, so that Listen can store a handler in a trigger's
 * matching field.
 */
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

public delegate void VoidDelegate(SceneObject? go);

public delegate void EventDelegate(SceneObject go, PointerEvent eventData);

public delegate void ButtonDelegate(Button button);

public delegate void ToggleAction(Toggle toggle, bool isOn);

public delegate void PointDelegate(PointerEvent? eventData);
