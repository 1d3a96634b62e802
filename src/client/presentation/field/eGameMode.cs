namespace Lanes.Client;

/// <summary>How many players a side has. Any mode that is not named here is a duel.</summary>
public enum eGameMode
{
    One = 1,
    Three = 2,
    Two = 6,
}
