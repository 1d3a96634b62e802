/*
 * Pointer events arrive here and go through Trigger, which calls the configured events of that
 * type and then the callbacks added in code. Pointer down and up also change the image through
 * UpdateTargetState. Selection takes another path: OnSelect and Deselect first let the group move
 * its current selection, then run the element's own action and look. m_Disable stops both Trigger
 * and look changes, but not the select and deselect actions.
 */
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>Raises a template's and the code's callbacks for pointer events, and gives an image one of four looks.</summary>
public sealed class TriggerListener
    : Component,
        ISelectHandler,
        IPointerClick,
        IPointerDown,
        IPointerUp,
        IPointerEnter,
        IPointerExit
{
    public Image? targetImage;
    public Sprite? selectSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;
    public Color selectColor = Color.White;
    public Color pressedColor = Color.White;
    public Color disabledColor = Color.White;
    public TriggerGroup? group;
    public List<TriggerEvent> events = [];

    private readonly Dictionary<TriggerType, List<TriggerEventCallback>> m_AdditionalEvents = [];
    private Sprite? m_DefaultSprite;
    private Color m_DefaultColor;
    private bool m_Disable;
    private bool _pressed;
    private SelectEventCallback? m_SelectDeg;
    private SelectEventCallback? m_DeselectDeg;

    public void Trigger(TriggerType type, PointerEvent? data)
    {
        if (m_Disable)
            return;
        // FindAll and ToArray both make copies, so a callback may add or remove others while these
        // loops run. One removed by a callback in the same loop is still called this time.
        foreach (TriggerEvent configured in events.FindAll(entry => entry.triggerType == type))
            configured.callBack.Invoke((type, SceneObject, data));
        foreach (TriggerEventCallback callback in m_AdditionalEvents.GetValueOrDefault(type)?.ToArray() ?? [])
            callback(type, SceneObject, data);
    }

    public void UpdateTargetState(TriggerStateType type)
    {
        if (m_Disable || !targetImage)
            return;
        (Sprite? sprite, targetImage.Color) = type switch
        {
            TriggerStateType.Disable => (disabledSprite, disabledColor),
            TriggerStateType.OnSelect => (selectSprite, selectColor),
            TriggerStateType.Press => (pressedSprite, pressedColor),
            _ => (m_DefaultSprite, m_DefaultColor),
        };
        // A look without a sprite of its own keeps the default sprite and changes only the colour.
        targetImage.Sprite = sprite.OrNull() ?? m_DefaultSprite;
    }

    public void AddTriggerCallback(TriggerType type, TriggerEventCallback callback)
    {
        // TryAdd leaves an existing list alone. A callback added twice is called twice, and
        // RemoveTriggerCallback takes away one entry at a time.
        m_AdditionalEvents.TryAdd(type, []);
        m_AdditionalEvents[type].Add(callback);
    }

    public void RemoveTriggerCallback(TriggerType type, TriggerEventCallback callback) =>
        m_AdditionalEvents.GetValueOrDefault(type)?.Remove(callback);

    /// <summary>
    /// Drops all callbacks added in code for the type; the configured events stay.
    /// </summary>
    public void RemovePointerTrigger(TriggerType type) => m_AdditionalEvents.Remove(type);

    /// <summary>The disabled look is given before the flag is set, so one already disabled keeps its look.</summary>
    public void SetTriggerDisable(bool disable)
    {
        if (disable)
        {
            UpdateTargetState(TriggerStateType.Disable);
            m_Disable = true;
        }
        else
        {
            // The flag must go first, since UpdateTargetState does nothing while it is set. The
            // element comes back with the normal look, even if it was selected before.
            m_Disable = false;
            UpdateTargetState(TriggerStateType.Normal);
        }
    }

    public void SetSelectAction(SelectEventCallback? selectDeg) => m_SelectDeg = selectDeg;

    public void SetDeselectAction(SelectEventCallback? deselectDeg) => m_DeselectDeg = deselectDeg;

    public void OnSelect(object?[]? args)
    {
        if (TellGroup(nameof(OnSelect)))
            TriggerSelect(args);
    }

    public void Deselect(object?[]? args)
    {
        if (TellGroup(nameof(Deselect)))
            TriggerDeselect(args);
    }

    public void TriggerSelect(object?[]? args)
    {
        // The action runs even when the element is disabled; only the look is held back. It also
        // runs before the look changes, so an action that disables the element leaves it with the
        // disabled look.
        m_SelectDeg?.Invoke(args);
        UpdateTargetState(TriggerStateType.OnSelect);
    }

    public void TriggerDeselect(object?[]? args)
    {
        m_DeselectDeg?.Invoke(args);
        UpdateTargetState(TriggerStateType.Normal);
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        _pressed = true;
        UpdateTargetState(TriggerStateType.Press);
        Trigger(TriggerType.PointerDown, pointer);
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        _pressed = false;
        // The look is reset before the callbacks run, so a PointerUp callback that selects the
        // element keeps the selected look.
        UpdateTargetState(TriggerStateType.Normal);
        Trigger(TriggerType.PointerUp, pointer);
    }

    public void OnPointerEnter(PointerEvent pointer) => Trigger(TriggerType.PointerEnter, pointer);

    public void OnPointerExit(PointerEvent pointer) => Trigger(TriggerType.PointerExit, pointer);

    public void OnPointerClick(PointerEvent pointer) => Trigger(TriggerType.PointerClick, pointer);

    protected override void OnWake()
    {
        // Taken only here: a sprite or colour that other code gives the image later is lost at the
        // next change of look.
        if (targetImage)
            (m_DefaultSprite, m_DefaultColor) = (targetImage.Sprite, targetImage.Color);
    }

    // A hidden element hears no pointer up, and would come back pressed.
    protected override void OnDisabled()
    {
        // Without a press there is nothing to undo, and a selected element keeps its look while
        // hidden.
        if (!_pressed)
            return;
        _pressed = false;
        UpdateTargetState(TriggerStateType.Normal);
    }

    /// <summary>
    /// False without a group, and the caller then does nothing more. The group looks the element up
    /// by Name, so it must be registered under that name for the selection to move. The member that
    /// loses the selection gets an empty array, not the caller's args.
    /// </summary>
    private bool TellGroup(string operation)
    {
        if (group)
            group.Switch(Name, []);
        else
            Debuger.LogError($"'{operation}' must called by TriggerGroup");
        return group;
    }

    public sealed class EventCallback : BoundEvent<(TriggerType Type, SceneObject Go, PointerEvent? Data)>;

    [Serializable]
    public sealed class TriggerEvent
    {
        public TriggerType triggerType;
        public EventCallback callBack = new();
    }
}
