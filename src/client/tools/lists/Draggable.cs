using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>A drag label that tells its listeners which components of a kind it was dropped on, and where.</summary>
public sealed class Draggable : PointerLabel
{
    private event Action<IReadOnlyList<PointerHit>>? OnRelease;

    /// <summary>The listener gets all of them at once, topmost first.</summary>
    public void AddListener<T>(Action<(T Target, Vector3 Position)[]> onRelease)
        where T : Component => OnRelease += hits => onRelease([.. Targets<T>(hits)]);

    /// <summary>The listener is called for each, or once with null when there is none.</summary>
    public void AddListener<T>(Action<(T Target, Vector3 Position)?> onRelease)
        where T : Component =>
        AddListener<T>(targets =>
        {
            if (targets.Length == 0)
                onRelease(null);
            foreach (var target in targets)
                onRelease(target);
        });

    protected override void Drop(IReadOnlyList<PointerHit> hits) => OnRelease?.Invoke(hits);

    private static IEnumerable<(T, Vector3)> Targets<T>(IReadOnlyList<PointerHit> hits)
        where T : Component
    {
        foreach (PointerHit hit in hits)
        {
            if (hit.Object?.GetComponent<T>() is { } target)
                yield return (target, hit.WorldPosition);
        }
    }
}
