/*
 * Reports a click on the row's button through onClick with the row itself, so that the dropdown
 * can tell which copy was clicked.
 */
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

public delegate void OnClickedDropItem(CustomDropItem item);

/// <summary>One row of a <see cref="CustomDropdown"/>.</summary>
public sealed class CustomDropItem : UIBase
{
    /// <summary>Shown on the selected row.</summary>
    public SceneObject? check;
    public Button? Button;

    public event OnClickedDropItem? onClick;

    protected override void OnWake()
    {
        base.OnWake();
        BoundEvent clicked = Button.Required().Clicked;
        // Drops listeners added to the button by code beforehand.
        clicked.RemoveAllListeners();
        clicked.AddListener(() => onClick?.Invoke(this));
    }
}
