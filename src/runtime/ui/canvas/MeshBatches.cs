using System.Runtime.InteropServices;

namespace Lanes.Runtime.UI;

/// <summary>
/// What triangles must have in common to be drawn together. Outside the scissor, in the canvas, they show nothing, so the
/// driver is told to leave that out.
/// </summary>
internal readonly record struct BatchLook(
    Material Material,
    Texture Texture,
    int SortingOrder = 0,
    Rect? Scissor = null
);

/// <summary>Gathers a frame's triangles by their look, and hands them to a pass as ranges of one mesh.</summary>
internal sealed class MeshBatches
{
    // A batch keeps its room from frame to frame, and is made with room for a panel's worth of labels and pictures: so
    // a banner or a row of popups that shows for the first time in a battle does not grow it in that frame.
    private const int QuadsABatch = 256;

    private readonly List<BatchLook> _looks = [];
    private readonly List<UIMesh> _triangles = [];
    private readonly List<Vertex> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly Mesh _mesh = new() { Name = "interface" };

    // The quads that those who draw on the canvas said it may come to show at once: the mesh, and each batch, which
    // may hold them all, are made with room for them.
    private int _room;

    public int Count => _looks.Count;

    /// <summary>The quads that the canvas was said to come to show at once.</summary>
    public int Room => _room;

    /// <summary>Joins the first batch of that look from <paramref name="earliest"/> on, or a new last one.</summary>
    /// <returns>The batch's number.</returns>
    public int Add(UIMesh triangles, BatchLook look, int earliest, Rect? clip)
    {
        int batch = _looks.IndexOf(look, earliest);
        if (batch < 0)
        {
            batch = _looks.Count;
            _looks.Add(look);
            if (_triangles.Count == batch)
            {
                _triangles.Add(new UIMesh());
                _triangles[batch].Reserve(Math.Max(QuadsABatch, _room));
            }
            _triangles[batch].Clear();
        }

        if (clip is { } area)
            _triangles[batch].AddClipped(triangles, area);
        else
            _triangles[batch].Add(triangles);
        return batch;
    }

    /// <summary>Adds the draws and starts over.</summary>
    public void Submit(DrawPass pass, in Matrix4x4 world, float distance)
    {
        FillMesh();
        int first = 0;
        for (int batch = 0; batch < Count; batch++)
        {
            var item = new DrawItem(_mesh, _looks[batch].Material, world)
            {
                FirstIndex = first,
                IndexCount = _triangles[batch].Indices.Length,
                Texture = _looks[batch].Texture,
                Clip = _looks[batch].Scissor is { } scissor
                    ? InPixels(scissor, world * pass.ViewProjection, pass.Viewport)
                    : null,
                SortingOrder = _looks[batch].SortingOrder,

                // One queue and one distance for all, so that the pass keeps them in this order.
                Queue = Material.Default.Queue,
                Distance = distance,
            };
            pass.Add(item);
            first += item.IndexCount;
        }
        _looks.Clear();
    }

    /// <summary>Makes room for so many more quads, or counts fewer; what is made stays.</summary>
    public void MakeRoomFor(int quads)
    {
        _room = Math.Max(0, _room + quads);
        if (_triangles.Count == 0)
            _triangles.Add(new UIMesh());
        foreach (UIMesh batch in _triangles)
            batch.Reserve(_room);
        _vertices.EnsureCapacity(4 * _room);
        _indices.EnsureCapacity(6 * _room);
        _mesh.Reserve(4 * _room, 6 * _room);
    }

    public void Release() => _mesh.DestroyNow();

    /// <summary>
    /// The pixels whose centres the rectangle may cover, as whole pixels, which a display takes as they are; null where
    /// a corner lies behind the camera.
    /// </summary>
    private static Rect? InPixels(Rect area, in Matrix4x4 toClip, Rect viewport)
    {
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        for (int corner = 0; corner < 4; corner++)
        {
            Vector4 clip = Vector4.Transform(new Vector4(area.Corner(corner), 0, 1), toClip);
            if (clip.W <= 0)
                return null;
            Vector2 pixel =
                viewport.Min + (new Vector2(clip.X, clip.Y) / clip.W * 0.5f + new Vector2(0.5f)) * viewport.Size;
            (min, max) = (Vector2.Min(min, pixel), Vector2.Max(max, pixel));
        }
        return Rect.FromCorners(
            new Vector2(MathF.Floor(min.X), MathF.Floor(min.Y)),
            new Vector2(MathF.Ceiling(max.X), MathF.Ceiling(max.Y))
        );
    }

    private void FillMesh()
    {
        _vertices.Clear();
        _indices.Clear();
        foreach (UIMesh batch in CollectionsMarshal.AsSpan(_triangles)[..Count])
        {
            foreach (int index in batch.Indices)
                _indices.Add(_vertices.Count + index);
            foreach (ref UIVertex vertex in batch.Vertices)
                _vertices.Add(new Vertex(new Vector3(vertex.Position, 0), vertex.Uv, vertex.Color));
        }

        // A screen at rest is not sent to the display again.
        ReadOnlySpan<Vertex> vertices = CollectionsMarshal.AsSpan(_vertices);
        ReadOnlySpan<int> indices = CollectionsMarshal.AsSpan(_indices);
        if (
            !MemoryMarshal.AsBytes(vertices).SequenceEqual(MemoryMarshal.AsBytes(_mesh.Vertices))
            || !indices.SequenceEqual(_mesh.Indices)
        )
            _mesh.Set(vertices, indices);
    }
}
