namespace Lanes.Runtime;

/// <summary>
/// Makes a child of a skinned renderer's object ride on a bone while the mesh is in view. Place the child where it
/// belongs in the rest pose.
/// </summary>
public sealed class BoneAttachment : Component
{
    private SkinnedMeshRenderer? carrier;
    private (Vector3 Position, Quaternion Rotation)? rest;
    private int index = -1;

    public string Bone
    {
        get;
        set => (field, index) = (value, -1);
    } = "";

    internal void Follow(Skeleton skeleton, Matrix4x4[] bones)
    {
        if (index < 0 || index >= bones.Length)
            index = skeleton.IndexOf(Bone);
        if (index < 0)
            return;
        (Vector3 position, Quaternion rotation) = rest ??= (Transform.LocalPosition, Transform.LocalRotation);
        Transform.LocalPosition = Vector3.Transform(position, bones[index]);
        Transform.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(bones[index])) * rotation;
    }

    protected override void OnStart()
    {
        carrier = Transform.Parent?.GetComponent<SkinnedMeshRenderer>();
        carrier?.Attachments.Add(this);
    }

    protected override void OnDestroyed() => carrier?.Attachments.Remove(this);
}
