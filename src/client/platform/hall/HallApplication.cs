namespace Lanes.Client;

/// <summary>One API of the hall's open platform, and the id and key by which it knows the game.</summary>
internal readonly record struct HallApplication(string Address, string Id, string Key);
