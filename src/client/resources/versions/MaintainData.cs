namespace Game.Launcher;

public sealed class MaintainData
{
    /// <summary>Not 0 while the servers are under maintenance.</summary>
    public int OnOrOff;
}
