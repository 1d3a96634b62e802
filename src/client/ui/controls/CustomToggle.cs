/*
 * Holds an on or off state and shows it by switching objects. A pointer click must pass the lock
 * and checkSwapToggle; DoClicked then hands it to the group, which turns the other members off
 * before this one on, or without a group goes straight to OnValueChange. The toggle joins its
 * group on waking and leaves it when destroyed.
 */
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

public delegate void OnToggleChange(bool isOn);

/// <summary>False refuses the click.</summary>
public delegate bool CheckSwapToggle();

/// <summary>A tab that can be locked, and can ask before it switches. A click only ever turns it on.</summary>
public sealed class CustomToggle : Component, IPointerClick
{
    public bool isOn;
    public bool isLocked;
    public OnToggleChange? onToggleChange;
    public CheckSwapToggle? checkSwapToggle;
    public CustomToggleGroup? group;
    public SceneObject? isOnObject;
    public SceneObject?[] isOnObjects = [];
    public SceneObject? lockedObject;

    public void SetEvent(OnToggleChange? onToggleChange, CheckSwapToggle? checkSwapToggle) =>
        (this.onToggleChange, this.checkSwapToggle) = (onToggleChange, checkSwapToggle);

    public void SetGroup(CustomToggleGroup? group)
    {
        if (this.group == group)
            return;
        // Leaves the old group first, so that its clicks no longer switch this toggle.
        this.group.OrNull()?.DelSubToggle(this);
        this.group = group;
        group.OrNull()?.AddSubToggle(this);
    }

    public void SetLocked(bool locked)
    {
        isLocked = locked;
        lockedObject.Show(locked);
    }

    public void OnValueChange(bool isOn)
    {
        // A locked toggle keeps its state even when its group turns the others off.
        if (isLocked)
            return;
        this.isOn = isOn;
        // Runs before the objects are switched, so a SetOn made inside the callback decides what
        // is shown.
        onToggleChange?.Invoke(isOn);
        ShowValue();
    }

    /// <summary>Raises no event, and works on a locked toggle too.</summary>
    public void SetOn(bool isOn)
    {
        this.isOn = isOn;
        ShowValue();
    }

    /// <summary>
    /// Does not ask checkSwapToggle; only a pointer click does.
    /// </summary>
    public void DoClicked()
    {
        if (group)
            group.OnToggleClick(this);
        else
            OnValueChange(true);
    }

    public void OnPointerClick(PointerEvent pointer)
    {
        // Without a callback the result is null, which is not false, so the click goes through.
        if (!isLocked && checkSwapToggle?.Invoke() != false)
            DoClicked();
    }

    protected override void OnWake()
    {
        // Harmless if SetGroup has already joined the group, which ignores duplicates.
        group.OrNull()?.AddSubToggle(this);
        SetLocked(isLocked);
        ShowValue();
    }

    protected override void OnDestroyed() => group.OrNull()?.DelSubToggle(this);

    private void ShowValue()
    {
        isOnObject.Show(isOn);
        foreach (SceneObject? part in isOnObjects)
            part.Show(isOn);
    }
}
