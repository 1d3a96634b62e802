/*
 * Connects controls to the catcher's own handlers. Both public calls go through Wire, which
 * searches the hierarchy once, so a control added later stays unconnected until one of them runs
 * again. Buttons and toggles get closures in their listener lists, while scale buttons and
 * triggers hold one delegate field that Listen rewrites.
 */
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

public partial class UIEventCatcher
{
    /// <summary>Makes this catcher the only listener of every control below it, hidden ones too.</summary>
    public void ReInitEvent() => Wire(alone: true);

    /// <summary>Listens beside the other listeners. Each call adds one more to plain buttons and toggles.</summary>
    public void InitEvent() => Wire(alone: false);

    private void Wire(bool alone)
    {
        ButtonDelegate buttonClicked = OnClickButton;
        foreach (Button button in GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (alone)
                button.Clicked.RemoveAllListeners();
            // The closure supplies the button, which the event does not pass. It is a new delegate
            // in each call, so Listen's way of removing an equal one would not work here.
            button.Clicked.AddListener(() => buttonClicked(button));
        }

        foreach (UIScaleButton button in GetComponentsInChildren<UIScaleButton>(includeInactive: true))
            Listen(ref button.onClick, OnClick);

        ToggleAction toggleChanged = OnToggleChange;
        foreach (Toggle toggle in GetComponentsInChildren<Toggle>(includeInactive: true))
        {
            if (alone)
                toggle.Changed.RemoveAllListeners();
            toggle.Changed.AddListener(isOn => toggleChanged(toggle, isOn));
        }

        foreach (UIEventTrigger trigger in GetComponentsInChildren<UIEventTrigger>(includeInactive: true))
        {
            Listen(ref trigger.onClick, OnClick);
            Listen(ref trigger.onEnter, OnPointEnter);
            Listen(ref trigger.onExit, OnPointExit);
            Listen(ref trigger.onSelect, OnSelect);
            Listen(ref trigger.onUpdateSelect, OnUpdateSelect);
            Listen(ref trigger.onPointerDown, OnPointDown);
            Listen(ref trigger.onPointerUp, OnPointUp);
            Listen(ref trigger.onBeginDrag, OnBeginDrag);
            Listen(ref trigger.onDraging, OnDraging);
            Listen(ref trigger.onEndDrag, OnEndDrag);
            Listen(ref trigger.onDrop, OnDrop);
        }

        // Delegates with the same target and method are equal, so removing before combining keeps
        // one entry: after two InitEvent calls, a click still reaches OnClick once. A null
        // callback simply becomes the handler.
        void Listen<T>(ref T? callback, T handler)
            where T : Delegate =>
            callback = alone ? handler : (T)Delegate.Combine(Delegate.Remove(callback, handler), handler);
    }
}
