namespace Lanes.Desktop;

/// <summary>The indices of a split, filled anew only when they have changed.</summary>
internal sealed unsafe class GlTriangleSplit(GlDevice device) : GlResource(device)
{
    private readonly uint _indices = Gl.Make(Gl.GenBuffers);
    private int? _version;

    /// <summary>Puts them in place of the bound layout's own indices.</summary>
    public void Bind(TriangleSplit split)
    {
        Gl.BindBuffer(Gl.IndexBuffer, _indices);
        if (_version == split.Version)
            return;
        _version = split.Version;
        fixed (int* data = split.Indices)
            Gl.BufferData(Gl.IndexBuffer, split.Indices.Length * sizeof(int), data, Gl.DynamicDraw);
    }

    public override void Free() => Gl.Free(Gl.DeleteBuffers, _indices);
}
