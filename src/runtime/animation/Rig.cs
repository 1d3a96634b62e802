namespace Lanes.Runtime;

/// <summary>What an animator moves: the skinned meshes below it, and the objects that its clips name by path.</summary>
internal sealed class Rig(Transform root)
{
    private readonly SkinnedMeshRenderer[] _skins = [.. root.GetComponentsInChildren<SkinnedMeshRenderer>(true)];
    private readonly HashSet<AnimationClip> _knownClips = [];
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
        foreach (string path in clip.Tracks.Keys)
        {
            if (!IsBone(path) && (path == "" ? root : root.Find(path)) is { } node)
                _nodes.TryAdd(path, (node, new Motion(node.LocalPosition, node.LocalRotation, node.LocalScale)));
        }
    }

    private bool IsBone(string name) => _skins.Any(skin => skin.Mesh?.Skeleton?.IndexOf(name) >= 0);
}
