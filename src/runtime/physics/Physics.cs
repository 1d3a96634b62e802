/*
 * Keeps the roster of enabled colliders, which enter and leave it by themselves, and casts rays
 * against each in turn. Raycast runs RaycastAll into a borrowed list and keeps the first hit. The
 * trigger step works from the same roster.
 */
namespace Lanes.Runtime;

public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);

/// <summary>Ray casts against the enabled colliders, triggers included.</summary>
public static class Physics
{
    /// <summary>
    /// Runs before the first use of this class, at the latest when a collider first joins the
    /// roster, so triggers need no setup call.
    /// </summary>
    static Physics()
    {
        World.AddSystem(FrameStage.Physics, Triggers.Update);
        World.Resetting += Triggers.Forget;
    }

    internal static Roster<Collider> Colliders { get; } = new();

    /// <summary>Finds the nearest hit.</summary>
    public static bool Raycast(
        Ray ray,
        out RayHit hit,
        float maxDistance = float.PositiveInfinity,
        int mask = Layers.Everything
    )
    {
        using var hits = Scratch<RayHit>.Borrow();
        RaycastAll(ray, hits.Items, maxDistance, mask);
        hit = hits.Items.Count > 0 ? hits.Items[0] : default;
        return hits.Items.Count > 0;
    }

    /// <summary>Replaces the list's contents with every hit, the nearest first.</summary>
    public static void RaycastAll(
        Ray ray,
        List<RayHit> hits,
        float maxDistance = float.PositiveInfinity,
        int mask = Layers.Everything
    )
    {
        hits.Clear();
        foreach (var collider in Colliders)
            if (
                Layers.Contains(mask, collider.SceneObject.Layer)
                && collider.Raycast(ray, out var hit)
                && hit.Distance <= maxDistance
            )
                hits.Add(hit);
        // Sort is not stable: hits at equal distance come in no set order, and Raycast may give
        // either.
        hits.Sort(static (one, other) => one.Distance.CompareTo(other.Distance));
    }
}
