using Lanes.Runtime;

namespace Engine.UIFrame;

/// <summary>Knows selectable elements by name. They exclude each other only once one is made the current selection.</summary>
public sealed class TriggerGroup : Component
{
    public SceneObject?[] triggers = [];

    public Dictionary<string, ISelectHandler> triggerDict { get; } = [];
    public ISelectHandler? m_CurSelectTrigger { get; set; }

    public void AddTrigger(ISelectHandler trigger, string triggerName) => triggerDict[triggerName] = trigger;

    public void RemoveTrigger(string triggerName)
    {
        if (!triggerDict.TryGetValue(triggerName, out ISelectHandler? trigger))
            Debuger.LogError(triggerName + "is not exist int the TriggerGroup");
        else if (trigger == m_CurSelectTrigger)
            Debuger.LogError($"can't remove Trigger ---->{triggerName}, because the Trigger is current selected");
        else
            triggerDict.Remove(triggerName);
    }

    /// <summary>A member calls this before it changes its own look: the selection passes to it, or ends if it had it.</summary>
    public void Switch(string triggerName, object?[]? args)
    {
        if (m_CurSelectTrigger is not { } current || !triggerDict.TryGetValue(triggerName, out ISelectHandler? named))
            return;
        m_CurSelectTrigger = named == current ? null : named;
        if (named != current)
            current.TriggerDeselect(args);
    }

    protected override void OnWake()
    {
        foreach (SceneObject? member in triggers)
        {
            // Names should be unique; where one is not, the later member takes it, as with AddTrigger.
            if (member && member.GetComponent<ISelectHandler>() is { } trigger)
                triggerDict[member.Name] = trigger;
        }
    }
}
