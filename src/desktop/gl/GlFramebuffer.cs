namespace Lanes.Desktop;

/// <summary>
/// An off-screen surface with depth and stencil. A multisampled one has its own colours; any other is given a texture.
/// </summary>
internal sealed unsafe class GlFramebuffer
{
    private readonly uint _depth;
    private readonly uint _color;

    public GlFramebuffer(int width, int height, int samples)
    {
        Size = (width, height);
        Gl.BindFramebuffer(Gl.Framebuffer, Name);
        _depth = Attach(Gl.DepthStencilAttachment, Gl.Depth24Stencil8, samples);
        if (samples > 0)
            _color = Attach(Gl.ColorAttachment, Gl.Rgba8, samples);
        // A texture is attached later; only a surface with colours of its own can be judged now.
        IsComplete = samples == 0 || Gl.CheckFramebufferStatus(Gl.Framebuffer) == Gl.FramebufferComplete;
    }

    /// <summary>False where the driver could not make it: drawing into it would draw nothing.</summary>
    public bool IsComplete { get; }

    public uint Name { get; } = Gl.Make(Gl.GenFramebuffers);
    public (int Width, int Height) Size { get; }

    public void CopyToWindow()
    {
        Gl.BindFramebuffer(Gl.ReadFramebuffer, Name);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, 0);
        Gl.BlitFramebuffer(0, 0, Size.Width, Size.Height, 0, 0, Size.Width, Size.Height, Gl.ColorBit, Gl.Nearest);
    }

    public void Free()
    {
        Gl.Free(Gl.DeleteFramebuffers, Name);
        Gl.Free(Gl.DeleteRenderbuffers, _depth);
        Gl.Free(Gl.DeleteRenderbuffers, _color);
    }

    private uint Attach(int attachment, int format, int samples)
    {
        uint buffer = Gl.Make(Gl.GenRenderbuffers);
        Gl.BindRenderbuffer(Gl.Renderbuffer, buffer);
        Gl.RenderbufferStorageMultisample(Gl.Renderbuffer, samples, format, Size.Width, Size.Height);
        Gl.FramebufferRenderbuffer(Gl.Framebuffer, attachment, Gl.Renderbuffer, buffer);
        return buffer;
    }
}
