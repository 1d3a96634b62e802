/*
 * Keeps a mesh's vertices and indices in OpenGL buffers, under a vertex array that records how a
 * vertex is laid out. The constructor sets up that layout but uploads nothing. Bind sends the data
 * the first time, and again whenever the mesh's version differs from the one last sent. After a
 * draw from a split's indices, GlDevice calls BindOwnIndices, so that the layout points at the
 * mesh's own again.
 */
using System.Runtime.InteropServices;

namespace Lanes.Desktop;

/// <summary>A mesh's buffers, filled anew only when it has changed.</summary>
internal sealed unsafe class GlMesh : GlResource
{
    private readonly uint _layout = Gl.Make(Gl.GenVertexArrays);
    private readonly uint _vertices = Gl.Make(Gl.GenBuffers);
    private readonly uint _indices = Gl.Make(Gl.GenBuffers);
    private int? _version;

    public GlMesh(GlDevice device)
        : base(device)
    {
        Gl.BindVertexArray(_layout);
        Gl.BindBuffer(Gl.ArrayBuffer, _vertices);
        Gl.BindBuffer(Gl.IndexBuffer, _indices);

        // The locations are those of vertex.glsl.
        Describe(0, 3, Gl.Float, nameof(Vertex.Position));
        Describe(1, 3, Gl.Float, nameof(Vertex.Normal));
        Describe(2, 2, Gl.Float, nameof(Vertex.Uv));
        Describe(3, 4, Gl.UnsignedByte, nameof(Vertex.Color));
        Gl.EnableVertexAttribArray(4);
        // The integer form hands the two bone bytes to the shader as whole numbers, where Describe
        // would turn them into floats.
        Gl.VertexAttribIPointer(4, 2, Gl.UnsignedByte, sizeof(Vertex), Marshal.OffsetOf<Vertex>(nameof(Vertex.Bone)));
        Describe(5, 1, Gl.UnsignedByte, nameof(Vertex.SecondWeight));
        Describe(6, 1, Gl.UnsignedByte, nameof(Vertex.Mask));
    }

    /// <summary>Binds its layout, whose indices are the mesh's own, and catches up with the mesh's changes.</summary>
    public void Bind(Mesh mesh)
    {
        Gl.BindVertexArray(_layout);
        if (_version == mesh.Version)
            return;

        int usage = _version is null ? Gl.StaticDraw : Gl.DynamicDraw;
        _version = mesh.Version;
        Gl.BindBuffer(Gl.ArrayBuffer, _vertices);
        fixed (Vertex* data = mesh.Vertices)
            Gl.BufferData(Gl.ArrayBuffer, mesh.Vertices.Length * sizeof(Vertex), data, usage);
        // The index binding is part of the vertex array, so this fills whichever buffer _layout
        // holds. Were a split's indices still bound there, they would be overwritten.
        fixed (int* data = mesh.Indices)
            Gl.BufferData(Gl.IndexBuffer, mesh.Indices.Length * sizeof(int), data, usage);
    }

    /// <summary>Gives the bound layout back its own indices, after a draw from other ones.</summary>
    public void BindOwnIndices() => Gl.BindBuffer(Gl.IndexBuffer, _indices);

    public override void Free()
    {
        Gl.Free(Gl.DeleteVertexArrays, _layout);
        Gl.Free(Gl.DeleteBuffers, _vertices);
        Gl.Free(Gl.DeleteBuffers, _indices);
    }

    private static void Describe(int location, int count, int type, string field)
    {
        // Bytes are scaled so that 255 reads as 1 in the shader; floats arrive as they are.
        byte normalized = type == Gl.UnsignedByte ? (byte)1 : (byte)0;
        Gl.EnableVertexAttribArray(location);
        Gl.VertexAttribPointer(location, count, type, normalized, sizeof(Vertex), Marshal.OffsetOf<Vertex>(field));
    }
}
