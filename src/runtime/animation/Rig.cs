namespace Lanes.Runtime;

/// <summary>What an animator moves: the skinned meshes below it, and the objects that its clips name by path.</summary>
/// <param name="clips">How many clips it is to show, so that the first showing of each does not grow its records.</param>
internal sealed class Rig(Transform root, int clips)
{
    private readonly SkinnedMeshRenderer[] _skins = [.. root.GetComponentsInChildren<SkinnedMeshRenderer>(true)];
    private readonly HashSet<AnimationClip> _knownClips = new(clips);
    private readonly Dictionary<string, (Transform Node, Motion AtRest)> _nodes = [];

    public void Show(in Pose pose)
    {
        if (pose.Clip is { } clip && _knownClips.Add(clip))
            FindNodes(clip);
        foreach ((string path, (Transform node, Motion rest)) in _nodes)
        {
            if (node.IsDestroyed)
                continue;
            Motion motion = pose.MotionOf(path);
            node.LocalPosition = rest.Move + motion.Move;
            node.LocalRotation = rest.Turn * motion.Turn;
            node.LocalScale = rest.Scale * motion.Scale;
        }
        foreach (SkinnedMeshRenderer skin in _skins)
            skin.Show(pose);
    }

    private void FindNodes(AnimationClip clip)
    {
        foreach ((string path, _) in clip.Tracks)
        {
            if (!IsBone(path) && (path == "" ? root : root.Find(path)) is { } node)
                _nodes.TryAdd(path, (node, new Motion(node.LocalPosition, node.LocalRotation, node.LocalScale)));
        }
    }

    // A clip is first shown in the middle of a fight, for each copy of a unit: a loop, where a lambda would be made for
    // each of its tracks.
    private bool IsBone(string name)
    {
        foreach (SkinnedMeshRenderer skin in _skins)
        {
            if (skin.Mesh?.Skeleton?.IndexOf(name) >= 0)
                return true;
        }
        return false;
    }
}
