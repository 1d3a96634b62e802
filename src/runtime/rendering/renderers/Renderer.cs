namespace Lanes.Runtime;

/// <summary>A component that draws its object, for the cameras that see its layer and its place.</summary>
public abstract class Renderer : Component, IDrawSource
{
    private Material? _ownMaterial;
    private PropertyBlock? _properties;
    private int _lastSeenFrame = int.MinValue;

    /// <summary>Shared with whoever else uses them. Empty slots are skipped.</summary>
    public Material?[] Materials { get; set; } = [];

    /// <summary>The first of <see cref="Materials"/>.</summary>
    [Serialized]
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set
        {
            if (!ReferenceEquals(value, Material))
                Materials = [value, .. Materials.Skip(1)];
        }
    }

    /// <summary>
    /// The first material, replaced on first use by a copy that this renderer alone uses.
    /// </summary>
    public Material OwnMaterial
    {
        get
        {
            if (_ownMaterial is null || _ownMaterial != Material)
                Material = _ownMaterial = new Material(MaterialOrDefault);
            return _ownMaterial;
        }
    }

    /// <summary>Values that go before the materials' own, for this renderer alone.</summary>
    public PropertyBlock Properties => _properties ??= new PropertyBlock();

    /// <summary>Among transparent things, a higher order is drawn later, however far away it is.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Its place in baked lighting, kept for content that has any; index -1 is none. Drawing does not use it.</summary>
    [NotSerialized]
    public (int Index, Vector4 ScaleOffset) Lightmap { get; set; } = (-1, new Vector4(1, 1, 0, 0));

    /// <summary>Whether a camera saw it in this frame or the one before.</summary>
    public bool IsVisible => _lastSeenFrame >= FrameTime.FrameCount - 1;

    private protected Material MaterialOrDefault => Material ?? Material.Default;

    void IDrawSource.Draw(DrawPass pass)
    {
        if (pass.Sees(SceneObject.Layer))
            Draw(pass);
    }

    private protected abstract void Draw(DrawPass pass);

    protected override void OnEnabled() => Graphics.Add(this);

    protected override void OnDisabled() => Graphics.Remove(this);

    /// <summary>Tests a sphere of the world against the pass's view, and remembers having been seen.</summary>
    private protected bool IsSeenBy(DrawPass pass, Vector3 center, float radius)
    {
        if (!pass.Sees(center, radius))
            return false;
        _lastSeenFrame = FrameTime.FrameCount;
        return true;
    }

    private protected void Submit(DrawPass pass, DrawItem item, Vector3 center)
    {
        item.Properties = _properties is { IsEmpty: false } ? _properties : null;
        item.Light = Light.On(SceneObject.Layer);
        item.SortingOrder = SortingOrder;
        item.Distance = pass.DistanceTo(center);
        pass.Add(item);
    }

    private protected static float LargestScale(in Matrix4x4 world) =>
        MathF.Sqrt(MathF.Max(world.X.LengthSquared(), MathF.Max(world.Y.LengthSquared(), world.Z.LengthSquared())));
}
