namespace BattleManager;

/// <summary>What one search knows of one cell.</summary>
internal struct PathNode
{
    /// <summary>The search that wrote this node. To any other it is untouched, so nothing needs resetting.</summary>
    public int Search;
    public int g;
    public int h;
    public int parent;
    public bool Closed;
}
