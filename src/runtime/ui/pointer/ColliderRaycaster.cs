namespace Lanes.Runtime.UI;

/// <summary>Lets the pointer hit the colliders that the camera beside it sees.</summary>
public sealed class ColliderRaycaster : Raycaster
{
    private readonly List<RayHit> _found = [];

    /// <summary>The layers that can be hit, of those that the camera draws.</summary>
    public int Mask { get; set; } = Layers.Everything;

    private protected override Component? Scope => GetComponent<Camera>();

    private protected override void Cast(Vector2 screenPoint, List<PointerHit> hits)
    {
        if (Scope is not Camera { IsActiveAndEnabled: true } camera || !camera.PixelRect.Contains(screenPoint))
            return;
        Physics.RaycastAll(camera.ScreenToRay(screenPoint), _found, camera.Far, Mask & camera.CullingMask);
        foreach (RayHit hit in _found)
            hits.Add(new PointerHit(hit.Collider.SceneObject, camera, hit.Point, hit.Distance));
    }
}
