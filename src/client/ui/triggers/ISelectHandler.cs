namespace Engine.UIFrame;

public delegate void SelectEventCallback(object?[]? args);

/// <summary>A member of a <see cref="TriggerGroup"/>.</summary>
public interface ISelectHandler
{
    void SetSelectAction(SelectEventCallback? selectDeg);

    void SetDeselectAction(SelectEventCallback? deselectDeg);

    /// <summary>Tells the group, then does <see cref="TriggerDeselect"/>.</summary>
    void Deselect(object?[]? args);

    /// <summary>Tells the group, then does <see cref="TriggerSelect"/>.</summary>
    void OnSelect(object?[]? args);

    void TriggerSelect(object?[]? args);

    void TriggerDeselect(object?[]? args);
}
