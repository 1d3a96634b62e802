using System.Runtime.InteropServices;

namespace Lanes.Runtime.UI;

/// <summary>Turns a canvas's graphics into one mesh and as few draws as their overlaps allow.</summary>
internal sealed class CanvasBatcher
{
    private readonly List<PlacedGraphic> _graphics = [];
    private readonly BatchGrid _grid = new();
    private readonly MeshBatches _batches = new();
    private readonly UIMesh _placed = new();

    public void Draw(Canvas root, DrawPass pass)
    {
        Rect view = root.RectTransform.Rect;
        Matrix4x4 worldToCanvas = root.Transform.WorldToLocal;
        float pixelsPerUnit = root.ScaleFactor;

        _grid.Reset(view);
        _graphics.Clear();
        CanvasWalk.Collect(root, _graphics);
        foreach (ref readonly PlacedGraphic placed in CollectionsMarshal.AsSpan(_graphics))
        {
            Graphic graphic = placed.Graphic;
            Vector4 tint = graphic.Tint.ToVector() * new Vector4(1, 1, 1, placed.Around.Alpha);
            if (tint.W <= 0)
                continue;

            Matrix3x2 toCanvas = Flatten(graphic.Transform.LocalToWorld * worldToCanvas);
            if (graphic.SnapsToPixels)
                toCanvas.Translation =
                    view.Min + Vector2.Round((toCanvas.Translation - view.Min) * pixelsPerUnit) / pixelsPerUnit;
            UIMesh mesh = graphic.MeshAt(pixelsPerUnit, new Vector2(toCanvas.M21, toCanvas.M22).Length());
            if (Place(mesh, toCanvas, tint) is not { } bounds)
                continue;
            Rect shown = bounds.Intersect(placed.Clip ?? view);
            if (!shown.Overlaps(view))
                continue;

            var look = new BatchLook(
                graphic.Material,
                graphic.MainTexture,
                placed.Around.SortingOrder,
                ShownTexels.Of(graphic, _placed)
            );
            Rect? cut =
                placed.Clip is { } clip && !(clip.Contains(bounds.Min) && clip.Contains(bounds.Max)) ? clip : null;
            _grid.Cover(shown, _batches.Add(_placed, look, _grid.LastBatchUnder(shown), cut));
        }
        _batches.Submit(pass, root.Transform.LocalToWorld, root.PlaneDistance);
    }

    // A graphic that shows has a quad at least, so the list of graphics needs no more room than the quads. The pointer's
    // hit test walks the same graphics, into a list that it borrows for the walk.
    public void MakeRoomFor(int quads)
    {
        _batches.MakeRoomFor(quads);
        _graphics.EnsureCapacity(_batches.Room);
        Scratch<PlacedGraphic>.Reserve(_batches.Room);
    }

    public void Release() => _batches.Release();

    private static Matrix3x2 Flatten(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    // Gives the bounds in the canvas, or null when nothing would show.
    private Rect? Place(UIMesh mesh, in Matrix3x2 toCanvas, Vector4 tint)
    {
        _placed.Clear();
        _placed.Add(mesh);
        var (min, max, visible) = (new Vector2(float.MaxValue), new Vector2(float.MinValue), false);
        foreach (ref UIVertex vertex in _placed.Vertices)
        {
            vertex.Position = Vector2.Transform(vertex.Position, toCanvas);
            if (tint != Vector4.One)
                vertex.Color = (Color)vertex.Color * Color.FromVector(tint);
            (min, max) = (Vector2.Min(min, vertex.Position), Vector2.Max(max, vertex.Position));
            visible |= vertex.Color.A > 0;
        }
        return visible ? Rect.FromCorners(min, max) : null;
    }
}
