namespace Lanes.Peers;

/// <summary>Someone who has logged in for one battle, and who is the same on every connection with that token.</summary>
public sealed class Guest
{
    /// <summary>What each of its connections logs in with.</summary>
    public required string Token { get; init; }

    /// <summary>The connection of the latest login.</summary>
    public required GameSession Session { get; set; }

    /// <summary>Logins with the token, on any connection.</summary>
    public int Logins { get; internal set; }

    /// <summary>Requests for the battle, answered or not.</summary>
    public int Attendances { get; internal set; }

    public HostedBattle? Battle { get; internal set; }

    /// <summary>The guest's seat in <see cref="Battle"/>.</summary>
    public int PlayerID { get; internal set; }

    internal Lobby.Join? Wish { get; set; }

    internal Attendance Attendance { get; set; }

    internal bool IsGone => Session.Ended.IsCompleted;
}

internal enum Attendance
{
    /// <summary>Has not asked for the battle on this connection, and so could make nothing of its frames.</summary>
    Absent,

    /// <summary>Waits for the first frame, or for a snapshot.</summary>
    Ready,
    Following,
}
