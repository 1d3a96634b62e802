namespace Lanes.Runtime.UI;

/// <summary>Keeps at most one of the toggles that name it switched on.</summary>
public sealed class ToggleGroup : Component
{
    /// <summary>Whether a click may switch off the one that is on.</summary>
    public bool AllowNone { get; set; }

    internal Roster<Toggle> Members { get; } = new();

    internal void SwitchOffOthers(Toggle chosen)
    {
        foreach (Toggle member in Members)
        {
            if (member != chosen)
                member.IsOn = false;
        }
    }
}
