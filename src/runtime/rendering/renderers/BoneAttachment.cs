namespace Lanes.Runtime;

/// <summary>
/// Makes a child of a skinned renderer's object ride on a bone while the mesh is in view. Place the child where it
/// belongs in the rest pose.
/// </summary>
public sealed class BoneAttachment : Component
{
    private SkinnedMeshRenderer? _carrier;
    private (Vector3 Position, Quaternion Rotation)? _rest;
    private int _index = -1;

    public string Bone
    {
        get;
        set => (field, _index) = (value, -1);
    } = "";

    internal void Follow(Skeleton skeleton, Matrix4x4[] bones)
    {
        if (_index < 0 || _index >= bones.Length)
            _index = skeleton.IndexOf(Bone);
        if (_index < 0)
            return;
        (Vector3 position, Quaternion rotation) = _rest ??= (Transform.LocalPosition, Transform.LocalRotation);
        Transform.LocalPosition = Vector3.Transform(position, bones[_index]);
        Transform.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(bones[_index])) * rotation;
    }

    protected override void OnStart()
    {
        _carrier = Transform.Parent?.GetComponent<SkinnedMeshRenderer>();
        _carrier?.Attachments.Add(this);
    }

    protected override void OnDestroyed() => _carrier?.Attachments.Remove(this);
}
