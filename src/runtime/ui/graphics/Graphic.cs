namespace Lanes.Runtime.UI;

/// <summary>Something that a canvas draws. A kind of graphic fills a mesh, which is kept until it is out of date.</summary>
public abstract class Graphic : UIComponent
{
    private readonly UIMesh _mesh = new();

    [Serialized]
    private Material? _material;
    private Rect _meshRect;
    private bool _dirty = true;

    public Color Color
    {
        get;
        set => Change(ref field, value);
    } = Color.White;

    /// <summary>Multiplies the finished mesh, without a rebuild. Controls show their state with it.</summary>
    [NotSerialized]
    public Color Tint
    {
        get;
        set
        {
            if (field != value)
                Graphics.MarkInterfaceChanged();
            field = value;
        }
    } = Color.White;

    /// <summary>Null brings back the default one.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public Material Material
    {
        get => _material.OrNull() ?? Material.Default;
        set
        {
            _material = value;
            Graphics.MarkInterfaceChanged();
        }
    }

    /// <summary>Whether the pointer can hit it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Whether the clip masks above it apply.</summary>
    public bool Maskable { get; set; } = true;

    public virtual Texture MainTexture => Material.MainTexture.OrNull() ?? Texture.White;

    /// <summary>The triangles in the object's own space, brought up to date.</summary>
    public UIMesh Mesh
    {
        get
        {
            if (_dirty || _meshRect != RectTransform.Rect)
                Rebuild();
            return _mesh;
        }
    }

    internal virtual bool SnapsToPixels => false;

    /// <summary>Has the mesh made anew before it is next drawn. A change of the rectangle does so by itself.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>The mesh for a canvas of that density, in which the object is magnified by <paramref name="zoom"/>.</summary>
    internal virtual UIMesh MeshAt(float pixelsPerUnit, float zoom) => Mesh;

    /// <summary>Adds the triangles to an empty mesh; here, a plain rectangle.</summary>
    protected virtual void FillMesh(UIMesh mesh) => mesh.AddQuad(RectTransform.Rect, new Rect(0, 0, 1, 1), Color);

    /// <summary>Adds what the mesh effects must not touch.</summary>
    private protected virtual void FinishMesh(UIMesh mesh) { }

    /// <summary>Stores a setting that the mesh depends on.</summary>
    protected void Change<T>(ref T setting, T value)
    {
        _dirty |= !EqualityComparer<T>.Default.Equals(setting, value);
        setting = value;
    }

    private void Rebuild()
    {
        Graphics.MarkInterfaceChanged();
        (_dirty, _meshRect) = (false, RectTransform.Rect);
        _mesh.Clear();
        try
        {
            FillMesh(_mesh);
            foreach (Component component in SceneObject.Components)
            {
                if (component is MeshEffect effect)
                    effect.ModifyMesh(_mesh);
            }
            FinishMesh(_mesh);
        }
        catch (Exception exception)
        {
            // One broken graphic must not blank the whole screen.
            _mesh.Clear();
            EngineLog.Exception(exception, this);
        }
    }
}
