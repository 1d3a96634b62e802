namespace Lanes.Desktop;

/// <summary>A texture's storage and, for a render texture, the framebuffer that draws into it.</summary>
internal sealed unsafe class GlTexture : GlResource
{
    private readonly uint name = Gl.Make(Gl.GenTextures);
    private readonly int kind;
    private GlFramebuffer? framebuffer;
    private (TextureFilter, bool)? sampling;

    public GlTexture(GlDevice device, Texture texture)
        : base(device)
    {
        kind = texture is RenderTexture { IsCube: true } ? Gl.TextureCube : Gl.Texture2D;
        Gl.BindTexture(kind, name);
        texture.TakeChangedRows();

        // A render texture starts out clear, without keeping pixels of its own.
        fixed (
            Color32* pixels = texture is RenderTexture ? new Color32[texture.Width * texture.Height] : texture.Pixels
        )
        {
            for (int face = 0; face < (kind == Gl.TextureCube ? RenderTexture.CubeFaces : 1); face++)
                Gl.TexImage2D(
                    Image(face),
                    0,
                    Gl.Rgba8,
                    texture.Width,
                    texture.Height,
                    0,
                    Gl.Rgba,
                    Gl.UnsignedByte,
                    pixels
                );
        }
    }

    /// <summary>Binds it to the active texture unit, and catches up with the texture's changes.</summary>
    public void Bind(Texture texture)
    {
        Gl.BindTexture(kind, name);
        (int first, int rows) = texture.TakeChangedRows();
        if (rows > 0 && kind == Gl.Texture2D)
        {
            fixed (Color32* pixels = texture.Pixels[(first * texture.Width)..])
                Gl.TexSubImage2D(kind, 0, 0, first, texture.Width, rows, Gl.Rgba, Gl.UnsignedByte, pixels);
        }
        if (rows > 0 || sampling != (texture.Filter, texture.Repeats))
            SetSampling(texture);
    }

    public void BindAsTarget(RenderTexture texture, int face)
    {
        framebuffer ??= new GlFramebuffer(texture.Width, texture.Height, samples: 0);
        Gl.BindFramebuffer(Gl.Framebuffer, framebuffer.Name);
        Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.ColorAttachment, Image(face), name, 0);
    }

    public override void Free()
    {
        framebuffer?.Free();
        Gl.Free(Gl.DeleteTextures, name);
    }

    private int Image(int face) => kind == Gl.TextureCube ? Gl.FirstCubeFace + face : kind;

    private void SetSampling(Texture texture)
    {
        sampling = (texture.Filter, texture.Repeats);
        bool mipmapped = texture is { Filter: TextureFilter.Mipmapped } and not RenderTexture;
        int filter = texture.Filter == TextureFilter.Nearest ? Gl.Nearest : Gl.Linear;
        int wrap = texture.Repeats ? Gl.Repeat : Gl.ClampToEdge;
        Gl.TexParameteri(kind, Gl.MagFilter, filter);
        Gl.TexParameteri(kind, Gl.MinFilter, mipmapped ? Gl.LinearMipmapNearest : filter);
        Gl.TexParameteri(kind, Gl.WrapS, wrap);
        Gl.TexParameteri(kind, Gl.WrapT, wrap);
        if (mipmapped)
            Gl.GenerateMipmap(kind);
    }
}
