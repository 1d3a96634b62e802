namespace Lanes.Runtime;

/// <summary>A shader and the values to draw with. What is not set here has the default that the shader declares.</summary>
public sealed class Material(Shader shader) : Asset
{
    private int? _queue;

    /// <summary>A copy, with the same name.</summary>
    public Material(Material source)
        : this(source.Shader)
    {
        Name = source.Name;
        _queue = source._queue;
        CopyPropertiesFrom(source);
    }

    /// <summary>Unlit, blended and two-sided: vertex colour times texture. Sprites and interfaces start with it.</summary>
    public static Material Default { get; } = new(Shader.BuiltIn("Unlit")) { Name = "Default" };

    public Shader Shader { get; set; } = shader;
    public PropertyBlock Properties { get; } = new();

    /// <summary>When it is drawn (see <see cref="RenderQueue"/>); the shader's choice until set.</summary>
    public int Queue
    {
        get => _queue ?? Shader.Queue;
        set => _queue = value;
    }

    public Texture? MainTexture
    {
        get => GetTexture(Shader.MainTexture);
        set => SetTexture(Shader.MainTexture, value);
    }

    /// <summary>Whether the shader declares the property.</summary>
    public bool Has(string name) => Shader.Defaults.Has(name) || Shader.Defaults.Has(Shader.ElementOf(name, 0));

    public void CopyPropertiesFrom(Material source) => Properties.CopyFrom(source.Properties);

    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);

    public void SetColor(string name, Color value) => Properties.SetColor(name, value);

    public void SetVector(string name, Vector4 value) => Properties.SetVector(name, value);

    public void SetVectors(string name, ReadOnlySpan<Vector4> values) => Properties.SetVectors(name, values);

    public void SetMatrix(string name, Matrix4x4 value) => Properties.SetMatrix(name, value);

    public void SetTexture(string name, Texture? value) => Properties.SetTexture(name, value);

    public float GetFloat(string name) => GetVector(name).X;

    public Color GetColor(string name) => Color.FromVector(GetVector(name));

    public Vector4 GetVector(string name) =>
        Properties.Vectors.TryGetValue(name, out Vector4 value) ? value : Shader.Defaults.GetVector(name);

    public Texture? GetTexture(string name) => Properties.GetTexture(name);

    public Vector2 GetTextureScale(string name) => GetTiling(name).AsVector2();

    public Vector2 GetTextureOffset(string name) => new(GetTiling(name).Z, GetTiling(name).W);

    public void SetTextureScale(string name, Vector2 scale) =>
        SetVector(Shader.TilingOf(name), GetTiling(name) with { X = scale.X, Y = scale.Y });

    public void SetTextureOffset(string name, Vector2 offset) =>
        SetVector(Shader.TilingOf(name), GetTiling(name) with { Z = offset.X, W = offset.Y });

    private Vector4 GetTiling(string name) =>
        Properties.Vectors.GetValueOrDefault(Shader.TilingOf(name), Shader.NoTiling);
}
