namespace Lanes.Runtime;

/// <summary>One draw call: a run of a mesh's triangles with a material.</summary>
public struct DrawItem(Mesh mesh, Material material, Matrix4x4 world)
{
    public Mesh Mesh = mesh;
    public Material Material = material;
    public Matrix4x4 World = world;
    public int FirstIndex;
    public int IndexCount = mesh.Indices.Length;

    /// <summary>Stands in for the material's main texture.</summary>
    public Texture? Texture;
    public PropertyBlock? Properties;

    /// <summary>For a skinned mesh, where each bone takes the vertices of the rest pose.</summary>
    public Matrix4x4[]? Bones;
    public Light? Light;

    /// <summary>A cheaper shader for some of its triangles, which a pass asks of its shader's <see cref="IStandInSource"/>.</summary>
    public StandIn? StandIn;

    /// <summary>Nothing is drawn outside this rectangle, in pixels from the target's bottom-left corner.</summary>
    public Rect? Clip;

    public int SortingOrder;
    public int Queue = material.Queue;

    /// <summary>How far in front of the camera it is.</summary>
    public float Distance;

    /// <summary>The material's shader, unless quality settings or the camera put another in its place.</summary>
    public Shader Shader { get; internal set; } = material.Shader;

    public readonly Vector4 GetVector(string name) => Find(name, static block => block.Vectors, default);

    public readonly Matrix4x4 GetMatrix(string name) => Find(name, static block => block.Matrices, Matrix4x4.Identity);

    public readonly Texture? GetTexture(string name)
    {
        Texture? texture = name == Shader.MainTexture ? Texture : null;
        texture ??= Find(name, static block => block.Textures, null);
        return texture is { IsDestroyed: false } ? texture : Shader.Defaults.GetTexture(name);
    }

    internal readonly bool LooksLike(in DrawItem other) =>
        Material == other.Material
        && Texture == other.Texture
        && Properties == other.Properties
        && Light == other.Light
        && Clip == other.Clip
        && StandIn == other.StandIn;

    private readonly T Find<T>(string name, Func<PropertyBlock, Dictionary<string, T>> values, T unset) =>
        Properties is not null && values(Properties).TryGetValue(name, out T? value)
        || values(Material.Properties).TryGetValue(name, out value)
        || values(Shader.Defaults).TryGetValue(name, out value)
        || values(Shader.Globals).TryGetValue(name, out value)
            ? value
            : unset;
}
