/*
 * Keeps faded ghosts in a queue, so that Spawn makes a new one only when none is idle. A ghost in
 * use is not in the queue: Spawn takes it out, and the ghost's own OnFrame puts it back through
 * Unspawn.
 */
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Recycles after-images. They are its children, and are destroyed with it.</summary>
public sealed class GhostShadowPool : MonoSingleton<GhostShadowPool>
{
    private readonly Queue<GhostShadow> mGhostShadowPool = [];

    public GhostShadow Spawn()
    {
        if (!mGhostShadowPool.TryDequeue(out GhostShadow? ghost))
        {
            ghost = GhostShadow.Get(new SceneObject("_new_ghost_shadow"));
            ghost.Transform.SetParent(Transform);
        }
        ghost.SceneObject.SetActive(true);
        return ghost;
    }

    public void Unspawn(GhostShadow ghost)
    {
        ghost.SceneObject.SetActive(false);
        // The queue does not look for duplicates, so a ghost must come back once per Spawn, or two
        // callers would get the same one.
        mGhostShadowPool.Enqueue(ghost);
    }

    protected override void BeforeDestroy()
    {
        while (mGhostShadowPool.TryDequeue(out GhostShadow? ghost))
            ghost.SceneObject.Destroy();
    }
}
