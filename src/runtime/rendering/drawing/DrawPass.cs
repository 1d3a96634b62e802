using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>What one camera draws: collected from the draw sources, then sorted and batched for the display.</summary>
public sealed class DrawPass
{
    private readonly List<DrawItem> _collected = [];
    private readonly List<DrawOrder> _order = [];
    private readonly List<DrawItem> _items = [];
    private readonly Frustum _frustum = new();
    private int _claimedQuadVertices;

    /// <summary>Null in the overlay pass, whose coordinates are the screen's pixels.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>Null for the screen.</summary>
    public RenderTexture? Target { get; private set; }
    public int CubeFace { get; private set; }

    /// <summary>The part of the target that is drawn to, in pixels.</summary>
    public Rect Viewport { get; private set; }
    public CameraClear Clear { get; private set; }
    public Color Background { get; private set; }
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>The camera's position and axes in the world.</summary>
    public Vector3 Eye { get; private set; }
    public Vector3 Right { get; private set; }
    public Vector3 Up { get; private set; }
    public Vector3 Forward { get; private set; }

    /// <summary>The draws, in order.</summary>
    public ReadOnlySpan<DrawItem> Items => CollectionsMarshal.AsSpan(_items);

    /// <summary>The pass's loose quads in world space, which share draws wherever neighbours look alike.</summary>
    internal Mesh Quads { get; } = new() { Name = "quads" };

    public bool Sees(int layer) => Camera is null || (Camera.CullingMask & 1 << layer) != 0;

    public bool Sees(Vector3 center, float radius) => _frustum.Touches(center, radius);

    public float DistanceTo(Vector3 point) => Vector3.Dot(point - Eye, Forward);

    public void Add(DrawItem item)
    {
        if (item.IndexCount == 0 || item.Mesh.IsDestroyed || item.Material.IsDestroyed)
            return;
        Shader? shader = item.Material.Shader.AtCurrentDetail();
        if (shader is not null && Camera is not null)
            shader = Camera.ShaderInPlaceOf(shader);
        if (shader is null)
            return;

        item.Shader = shader;
        item.StandIn = Graphics.StandInsFor(shader)?.StandInFor(this, item);
        _order.Add(new DrawOrder(item, _collected.Count, item.Mesh == Quads));
        _collected.Add(item);
    }

    /// <summary>Adds a quad that shows <paramref name="uv"/> and reaches out by <paramref name="right"/> and <paramref name="up"/>.</summary>
    internal void AddQuad(Vector3 center, Vector3 right, Vector3 up, Rect uv, Color32 color)
    {
        AddQuad(
            new Vertex(center - right - up, new(uv.X, uv.Y), color),
            new Vertex(center - right + up, new(uv.X, uv.Y + uv.Height), color),
            new Vertex(center + right + up, new(uv.X + uv.Width, uv.Y + uv.Height), color),
            new Vertex(center + right - up, new(uv.X + uv.Width, uv.Y), color)
        );
    }

    internal void AddQuad(params ReadOnlySpan<Vertex> corners)
    {
        foreach (ref readonly Vertex corner in corners)
            Quads.AddVertex(corner);
    }

    /// <summary>The unit vector that crosses a line through <paramref name="point"/> squarely, as the camera sees it.</summary>
    internal Vector3 Across(Vector3 point, Vector3 direction)
    {
        Vector3 across = Vector3.Cross(Camera is { Orthographic: false } ? point - Eye : Forward, direction);
        return across.LengthSquared() > 1e-12f ? Vector3.Normalize(across) : Up;
    }

    /// <summary>An item for the quads added since the last call. Until the pass ends, its range counts vertices.</summary>
    internal DrawItem TakeQuads(Material material)
    {
        int first = _claimedQuadVertices;
        _claimedQuadVertices = Quads.Vertices.Length;
        return new DrawItem(Quads, material, Matrix4x4.Identity)
        {
            FirstIndex = first,
            IndexCount = _claimedQuadVertices - first,
        };
    }

    internal void Begin(
        Camera? camera,
        Matrix4x4 view,
        Matrix4x4 projection,
        Rect viewport,
        RenderTexture? target,
        int face = 0
    )
    {
        Camera = camera;
        Clear = camera?.Clear ?? CameraClear.Depth;
        Background = camera?.Background ?? Color.Black;
        (Viewport, Target, CubeFace) = (viewport, target, face);
        ViewProjection = view * projection;
        // A display rounds the viewport's edges, so even a sliver narrower than a pixel may cover one.
        _frustum.Set(ViewProjection, showsPixels: viewport.Width > 0 && viewport.Height > 0);
        Matrix4x4.Invert(view, out Matrix4x4 placement);
        (Right, Up, Forward) = (placement.X.AsVector3(), placement.Y.AsVector3(), placement.Z.AsVector3());
        Eye = placement.Translation;

        _items.Clear();
        Quads.Clear();
        _claimedQuadVertices = 0;
    }

    internal void End()
    {
        _order.Sort();
        foreach (DrawOrder place in _order)
        {
            ref DrawItem item = ref CollectionsMarshal.AsSpan(_collected)[place.Index];
            if (item.Mesh == Quads)
                Batch(item);
            else
                _items.Add(item);
        }
        _order.Clear();
        _collected.Clear();
    }

    private void Batch(in DrawItem item)
    {
        if (_items.Count == 0 || Items[^1].Mesh != Quads || !Items[^1].LooksLike(item))
            _items.Add(item with { FirstIndex = Quads.Indices.Length });
        for (int corner = 0; corner < item.IndexCount; corner += 4)
            Quads.AddQuadTriangles(item.FirstIndex + corner);

        ref DrawItem batch = ref CollectionsMarshal.AsSpan(_items)[^1];
        batch.IndexCount = Quads.Indices.Length - batch.FirstIndex;
    }
}
