/*
 * Replays the client's last frame through the window library alone, to give a baseline for the
 * client's own times. CopyLastFrame takes the main camera's matrix and draws from Graphics.Frame
 * and uploads the meshes it has not met; Frame and Capture then draw that stored list as often as
 * they are called. Until the first copy the list is empty, and a later view of the client shows
 * only after another copy.
 */
using System.Numerics;
using Lanes.Desktop;
using Lanes.Runtime;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Lanes.Bench;

/// <summary>
/// The least that a frame could cost: the solid meshes that the main camera saw last, drawn by the window library with
/// its own shader. They are unlit and at rest, and there are no shadows, effects, fog or interface.
/// </summary>
internal sealed class Floor
{
    /// <summary>
    /// Keyed by first index as well as mesh, since one mesh can be drawn in several index ranges.
    /// Entries outlive each copy, so a mesh is uploaded once.
    /// </summary>
    private readonly Dictionary<(Mesh, int First), Raylib_cs.Mesh> _uploaded = [];
    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 World)> _draws = [];
    private readonly Raylib_cs.Material _material = Raylib.LoadMaterialDefault();
    private readonly GlState _state = new();
    private Matrix4x4 _viewProjection;

    public int Meshes => _draws.Count;

    /// <summary>
    /// A mesh drawn twice counts twice, as it costs two draws.
    /// </summary>
    public int Triangles => _draws.Sum(draw => draw.Mesh.TriangleCount);

    public void CopyLastFrame()
    {
        _draws.Clear();
        foreach (DrawPass pass in Graphics.Frame.Passes)
        {
            if (pass.Camera != Camera.Main)
                continue;
            _viewProjection = pass.ViewProjection;
            foreach (ref readonly DrawItem item in pass.Items)
            {
                if (item.Queue >= RenderQueue.Decal)
                    continue;
                if (!_uploaded.TryGetValue((item.Mesh, item.FirstIndex), out Raylib_cs.Mesh mesh))
                    _uploaded[(item.Mesh, item.FirstIndex)] = mesh = Upload(item);
                _draws.Add((mesh, item.World));
            }
        }
    }

    public void Frame()
    {
        Raylib.PollInputEvents();
        Draw();
        Raylib.SwapScreenBuffer();
    }

    public Texture Capture()
    {
        Draw();
        return Graphics.Capture();
    }

    // The library's matrices are the transposes of ours.
    private void Draw()
    {
        _state.Reset();
        _state.Clear(new Rect(0, 0, Screen.Width, Screen.Height), Color.Black);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        foreach ((Raylib_cs.Mesh mesh, Matrix4x4 world) in _draws)
        {
            // A negative determinant, as from a scale of (-1, 1, 1), reverses the winding of the
            // triangles, so the state must be told before the draw.
            _state.SetMirrored(world.GetDeterminant() < 0);
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
        }
    }

    private static Raylib_cs.Mesh Upload(in DrawItem item)
    {
        ReadOnlySpan<Vertex> vertices = item.Mesh.Vertices;
        // All the mesh's vertices are copied, even for a partial index range, so that the indices
        // stay valid without rebasing.
        var mesh = new Raylib_cs.Mesh(vertices.Length, item.IndexCount / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocIndices();
        for (int i = 0; i < vertices.Length; i++)
        {
            mesh.VerticesAs<System.Numerics.Vector3>()[i] = vertices[i].Position;
            mesh.ColorsAs<Color32>()[i] = vertices[i].Color;
        }
        // Indices are 16-bit here: one above 65,535 throws an OverflowException instead of
        // wrapping round to a wrong vertex.
        for (int i = 0; i < item.IndexCount; i++)
            mesh.IndicesAs<ushort>()[i] = checked((ushort)item.Mesh.Indices[item.FirstIndex + i]);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
