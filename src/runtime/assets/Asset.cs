namespace Lanes.Runtime;

/// <summary>Shared data that lives outside any scene: a texture, a mesh, a sound, a template.</summary>
public abstract class Asset : EngineObject
{
    /// <summary>Frees whatever the asset holds outside managed memory.</summary>
    protected virtual void OnDestroyed() { }

    private protected sealed override void TearDown() => OnDestroyed();
}
