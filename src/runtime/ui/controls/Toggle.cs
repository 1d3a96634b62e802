/*
 * Turns clicks into an on/off value and announces each change through Changed. Clicks and the
 * group alike go through the IsOn setter, which also shows the state and has the group switch its
 * other members off.
 */
namespace Lanes.Runtime.UI;

/// <summary>A switch that a click turns over.</summary>
public class Toggle : Control, IPointerClick
{
    public bool IsOn
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            ShowState();
            // The new state is stored first. The others are set to false, which doesn't call the
            // group again, and their Changed fires before this one's.
            if (value)
                Group?.SwitchOffOthers(this);
            Changed.Invoke(value);
        }
    }

    /// <summary>Shown while it is on.</summary>
    public SceneObject? Check { get; set; }

    public ToggleGroup? Group
    {
        get;
        set
        {
            field?.Members.Remove(this);
            field = value;
            field?.Members.Add(this);
        }
    }

    public BoundEvent<bool> Changed { get; } = new();

    public virtual void OnPointerClick(PointerEvent pointer)
    {
        if (Answers(pointer) && !(IsOn && Group is { AllowNone: false }))
            IsOn = !IsOn;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Group?.Members.Add(this);
        ShowState();
    }

    protected override void OnDestroyed() => Group = null;

    private void ShowState() => Check.OrNull()?.SetActive(IsOn);
}
