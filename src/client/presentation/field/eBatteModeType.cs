namespace Lanes.Client;

/// <summary>Who runs the battle. All but PVP simulate it here; None and PVP send their commands to the server.</summary>
public enum eBatteModeType
{
    None = 0,
    PVP = 1,
    AI = 2,
    NewGuide = 3,
    Editor = 4,
}
