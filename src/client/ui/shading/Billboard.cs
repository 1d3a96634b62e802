using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Always shows the main camera the same face.</summary>
public sealed class Billboard : Component
{
    private Camera? _camera;

    protected override void OnStart() => _camera = Camera.Main;

    protected override void OnFrame()
    {
        if (_camera)
            Transform.Rotation = _camera.Transform.Rotation;
    }
}
