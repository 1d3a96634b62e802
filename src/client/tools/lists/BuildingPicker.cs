using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>What the editor and its cheat panel share: a list of buildings, from which one at a time is picked up.</summary>
public abstract class BuildingPicker : Component
{
    public required Template pfbDraggable;
    public required BattleEditorList beList;

    private Draggable? _currentDraggable;

    /// <summary>The building that was picked last.</summary>
    protected string? _currentUnitId;

    /// <summary>Hangs the building's name on the pointer, in place of any other. Null for an unknown id.</summary>
    protected Draggable? _MakeDraggable(string unitId)
    {
        if (BuildingRows.Find(unitId) is not { } row)
            return null;

        RemoveDraggable();
        _currentDraggable = pfbDraggable.Instantiate(Transform).RequireComponent<Draggable>();
        _currentDraggable.SetName(BuildingRows.NameOf(row));
        return _currentDraggable;
    }

    protected void RemoveDraggable() => _currentDraggable.OrNull()?.SceneObject.Destroy();
}
