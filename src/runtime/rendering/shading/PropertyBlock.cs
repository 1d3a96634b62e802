namespace Lanes.Runtime;

/// <summary>
/// Values for a shader, by name. A draw takes each from its renderer's block, else its material, else
/// <see cref="Shader.Globals"/>. Floats, colours and vectors are one kind of value, read at different widths.
/// </summary>
public sealed class PropertyBlock
{
    internal Dictionary<string, Vector4> Vectors { get; } = [];
    internal Dictionary<string, Matrix4x4> Matrices { get; } = [];
    internal Dictionary<string, Texture?> Textures { get; } = [];

    public bool IsEmpty => Vectors.Count + Matrices.Count + Textures.Count == 0;

    public void SetFloat(string name, float value) => Vectors[name] = new Vector4(value, 0, 0, 0);

    public void SetColor(string name, Color value) => Vectors[name] = value.ToVector();

    public void SetVector(string name, Vector4 value) => Vectors[name] = value;

    /// <summary>Each element is a vector of its own, named as in GLSL: <c>name[0]</c> and so on.</summary>
    public void SetVectors(string name, ReadOnlySpan<Vector4> values)
    {
        for (int i = 0; i < values.Length; i++)
            Vectors[Shader.ElementOf(name, i)] = values[i];
    }

    public void SetMatrix(string name, Matrix4x4 value) => Matrices[name] = value;

    public void SetTexture(string name, Texture? value) => Textures[name] = value;

    public float GetFloat(string name) => GetVector(name).X;

    public Color GetColor(string name) => Color.FromVector(GetVector(name));

    public Vector4 GetVector(string name) => Vectors.GetValueOrDefault(name);

    public Matrix4x4 GetMatrix(string name) => Matrices.GetValueOrDefault(name, Matrix4x4.Identity);

    public Texture? GetTexture(string name) =>
        Textures.GetValueOrDefault(name) is { IsDestroyed: false } texture ? texture : null;

    public bool Has(string name) =>
        Vectors.ContainsKey(name) || Matrices.ContainsKey(name) || Textures.ContainsKey(name);

    public void Clear()
    {
        Vectors.Clear();
        Matrices.Clear();
        Textures.Clear();
    }

    /// <summary>Makes this block hold exactly what <paramref name="source"/> holds.</summary>
    public void CopyFrom(PropertyBlock source)
    {
        if (source == this)
            return;
        Clear();
        foreach ((string name, Vector4 value) in source.Vectors)
            Vectors[name] = value;
        foreach ((string name, Matrix4x4 value) in source.Matrices)
            Matrices[name] = value;
        foreach ((string name, Texture? value) in source.Textures)
            Textures[name] = value;
    }
}
