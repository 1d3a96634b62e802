namespace Lanes.Runtime;

/// <summary>A joint that turns about <paramref name="Pivot"/>, a point of the mesh at rest.</summary>
/// <param name="Parent">The index of an earlier bone, or -1.</param>
public readonly record struct Bone(string Name, int Parent, Vector3 Pivot);

/// <summary>The bones of a skinned mesh. At rest none is turned: their axes are the mesh's own.</summary>
public sealed class Skeleton : Asset
{
    public const int MaxBones = 32;

    private readonly List<Bone> _bones = [];

    public IReadOnlyList<Bone> Bones => _bones;

    public Skeleton Add(string name, string? parent, Vector3 pivot)
    {
        if (_bones.Count == MaxBones)
            throw new ArgumentException($"Bone '{name}' is one more than the {MaxBones} that a skeleton may have.");
        if (IndexOf(name) >= 0)
            throw new ArgumentException($"There is already a bone '{name}'.");
        int parentIndex = parent is null ? -1 : IndexOf(parent);
        if (parent is not null && parentIndex < 0)
            throw new ArgumentException($"Bone '{name}' must come after its parent '{parent}'.");
        _bones.Add(new Bone(name, parentIndex, pivot));
        return this;
    }

    /// <summary>-1 when there is no such bone.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _bones.Count; i++)
        {
            if (_bones[i].Name == name)
                return i;
        }
        return -1;
    }
}
