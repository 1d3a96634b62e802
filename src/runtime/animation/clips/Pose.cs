namespace Lanes.Runtime;

/// <summary>A moment of a clip, with a share of the clip that is being left. The default is the rest pose.</summary>
internal readonly record struct Pose(
    AnimationClip? Clip,
    float Time,
    AnimationClip? Leaving = null,
    float LeavingTime = 0,
    float LeavingShare = 0
)
{
    public Motion MotionOf(string target)
    {
        Motion motion = Clip?.MotionOf(target, Time) ?? Motion.None;
        return LeavingShare > 0
            ? Motion.Lerp(motion, Leaving?.MotionOf(target, LeavingTime) ?? Motion.None, LeavingShare)
            : motion;
    }

    /// <summary>Works out where each bone takes the vertices of the rest pose.</summary>
    public void Place(Skeleton skeleton, Span<Matrix4x4> placements)
    {
        for (int i = 0; i < placements.Length; i++)
        {
            Bone bone = skeleton.Bones[i];
            Motion motion = MotionOf(bone.Name);
            Matrix4x4 own = Matrix4x4.CreateScale(motion.Scale) * Matrix4x4.CreateFromQuaternion(motion.Turn);
            own.Translation = bone.Pivot + motion.Move - Vector3.TransformNormal(bone.Pivot, own);
            placements[i] = bone.Parent < 0 ? own : own * placements[bone.Parent];
        }
    }
}
