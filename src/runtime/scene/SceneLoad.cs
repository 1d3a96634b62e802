namespace Lanes.Runtime;

/// <summary>A scene that is waiting to be loaded at the start of a frame.</summary>
public sealed class SceneLoad : IPending
{
    private static readonly Roster<SceneLoad> Waiting = new();

    private readonly SceneAsset _asset;
    private readonly bool _additive;

    static SceneLoad()
    {
        World.AddSystem(FrameStage.Input, RunAll);
        World.Resetting += Waiting.Clear;
    }

    internal SceneLoad(SceneAsset asset, bool additive)
    {
        (_asset, _additive) = (asset, additive);
        Waiting.Add(this);
    }

    /// <summary>While set, the load waits: a loading screen uses it to stay up.</summary>
    public bool Held { get; set; }

    public bool IsDone { get; private set; }

    private static void RunAll()
    {
        foreach (var load in Waiting)
        {
            if (load.Held)
                continue;
            Waiting.Remove(load);
            load.IsDone = true;
            Scene.Load(load._asset, load._additive);
        }
    }
}
