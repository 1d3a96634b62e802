using Lanes.Runtime;

namespace Engine.UIFrame;

/// <summary>Keeps one of its <see cref="CustomToggle"/>s on.</summary>
public sealed class CustomToggleGroup : Component
{
    private readonly List<CustomToggle> mToggleArray = [];

    public void AddSubToggle(CustomToggle toggle)
    {
        if (!mToggleArray.Contains(toggle))
            mToggleArray.Add(toggle);
    }

    public void DelSubToggle(CustomToggle toggle) => mToggleArray.Remove(toggle);

    /// <summary>Every member hears its value, changed or not; the chosen one last.</summary>
    public void OnToggleClick(CustomToggle toggle)
    {
        foreach (CustomToggle other in mToggleArray.FindAll(member => member != toggle))
            other.OnValueChange(false);
        toggle.OnValueChange(true);
    }
}
