namespace Lanes.Runtime;

/// <summary>
/// Draws a mesh that its skeleton moves. The bones are not scene objects, and are posed only when someone looks.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    private Matrix4x4[] _bones = [];
    private Skeleton? _posedSkeleton;
    private bool _isStale;
    private Pose _pose;

    internal List<BoneAttachment> Attachments { get; } = [];

    // Raised arms and fallen bodies leave the bounds of the rest pose.
    private protected override float Reach => 1.5f;

    /// <summary>Fills <paramref name="baked"/> with the present pose, as a rigid mesh in the renderer's own space.</summary>
    public void BakeInto(Mesh baked)
    {
        if (Mesh is not { } mesh)
            return;
        baked.Set(mesh.Vertices, mesh.Indices);
        if (PoseBones() is not { } posed)
            return;
        foreach (ref Vertex vertex in baked.EditVertices())
        {
            var skin = Matrix4x4.Lerp(posed[vertex.Bone], posed[vertex.SecondBone], vertex.SecondWeight / 255f);
            vertex.Position = Vector3.Transform(vertex.Position, skin);
            vertex.Normal = Vector3.TransformNormal(vertex.Normal, skin);
        }
    }

    internal void Show(in Pose newPose)
    {
        _pose = newPose;
        _isStale = true;
        // What hangs on the bones must be in place before anything is drawn.
        if (Attachments.Count > 0 && IsVisible)
            PoseBones();
    }

    private protected override Matrix4x4[]? PoseBones()
    {
        if (Mesh?.Skeleton is not { } skeleton)
            return null;
        if (skeleton == _posedSkeleton && !_isStale)
            return _bones;

        if (_bones.Length != skeleton.Bones.Count)
            _bones = new Matrix4x4[skeleton.Bones.Count];
        (_posedSkeleton, _isStale) = (skeleton, false);
        _pose.Place(skeleton, _bones);
        foreach (BoneAttachment attachment in Attachments)
            attachment.Follow(skeleton, _bones);
        return _bones;
    }
}
