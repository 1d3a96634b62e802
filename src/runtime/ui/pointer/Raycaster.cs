namespace Lanes.Runtime.UI;

/// <summary>Finds things for the pointer to hit.</summary>
public abstract class Raycaster : Component
{
    private static readonly Roster<Raycaster> Live = new();

    /// <summary>
    /// Replaces the list's content with everything at a screen pixel, topmost first: by camera depth, then sorting
    /// order, then graphics before colliders, then distance.
    /// </summary>
    public static void RaycastAll(Vector2 screenPoint, List<PointerHit> hits)
    {
        hits.Clear();
        using var searched = Scratch<Component>.Borrow();
        foreach (Raycaster raycaster in Live)
        {
            if (raycaster.Scope is not { } scope || searched.Items.Contains(scope))
                continue;
            searched.Items.Add(scope);
            raycaster.Cast(screenPoint, hits);
        }
        hits.Sort(static (a, b) => Rank(b).CompareTo(Rank(a)));
    }

    /// <summary>What one cast covers. Of the raycasters that share it, only one is asked.</summary>
    private protected abstract Component? Scope { get; }

    private protected abstract void Cast(Vector2 screenPoint, List<PointerHit> hits);

    protected override void OnEnabled() => Live.Add(this);

    protected override void OnDisabled() => Live.Remove(this);

    private static (float, int, bool, float, int) Rank(in PointerHit hit) =>
        (hit.Camera?.Depth ?? float.MaxValue, hit.SortingOrder, hit.DrawNumber > 0, -hit.Distance, hit.DrawNumber);
}
