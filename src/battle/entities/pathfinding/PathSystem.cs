namespace BattleManager;

/// <summary>The battle's path finder, shared by all its lines. It answers at once, on the caller's stack.</summary>
public sealed class PathSystem : BaseSystem
{
    private const int MaxMapWidth = 90;
    private const int MaxMapHeight = 60;

    private readonly PathHandler _pathHandler = new(MaxMapWidth, MaxMapHeight);
    private readonly List<Vector3> _route = [];

    public void find(in PathRequest request)
    {
        _route.Clear();
        request.PathComplete(_pathHandler.FindPath(request, _route), _route);
    }

    public void FindPathRequest(PathRequest request) => find(request);

    /// <inheritdoc cref="PathHandler.FindPathDebug"/>
    public Action FindPathDebug(in PathRequest request) => _pathHandler.FindPathDebug(request);
}
