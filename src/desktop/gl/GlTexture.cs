namespace Lanes.Desktop;

/// <summary>A texture's storage and, for a render texture, the framebuffer that draws into it.</summary>
internal sealed unsafe class GlTexture : GlResource
{
    private readonly uint _name = Gl.Make(Gl.GenTextures);
    private readonly int _kind;
    private GlFramebuffer? _framebuffer;
    private (TextureFilter, bool)? _sampling;

    public GlTexture(GlDevice device, Texture texture)
        : base(device)
    {
        _kind = texture is RenderTexture { IsCube: true } ? Gl.TextureCube : Gl.Texture2D;
        Gl.BindTexture(_kind, _name);
        texture.TakeChangedRows();

        // A render texture starts out clear, without keeping pixels of its own.
        fixed (
            Color32* pixels = texture is RenderTexture ? new Color32[texture.Width * texture.Height] : texture.Pixels
        )
        {
            for (int face = 0; face < (_kind == Gl.TextureCube ? RenderTexture.CubeFaces : 1); face++)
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
        Gl.BindTexture(_kind, _name);
        (int first, int rows) = texture.TakeChangedRows();
        if (rows > 0 && _kind == Gl.Texture2D)
        {
            fixed (Color32* pixels = texture.Pixels[(first * texture.Width)..])
                Gl.TexSubImage2D(_kind, 0, 0, first, texture.Width, rows, Gl.Rgba, Gl.UnsignedByte, pixels);
        }
        if (rows > 0 || _sampling != (texture.Filter, texture.Repeats))
            SetSampling(texture);
    }

    public void BindAsTarget(RenderTexture texture, int face)
    {
        _framebuffer ??= new GlFramebuffer(texture.Width, texture.Height, samples: 0);
        Gl.BindFramebuffer(Gl.Framebuffer, _framebuffer.Name);
        Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.ColorAttachment, Image(face), _name, 0);
    }

    public override void Free()
    {
        _framebuffer?.Free();
        Gl.Free(Gl.DeleteTextures, _name);
    }

    private int Image(int face) => _kind == Gl.TextureCube ? Gl.FirstCubeFace + face : _kind;

    private void SetSampling(Texture texture)
    {
        _sampling = (texture.Filter, texture.Repeats);
        bool mipmapped = texture is { Filter: TextureFilter.Mipmapped } and not RenderTexture;
        // A texture of one texel reads the same with every filter, and the nearest texel is the cheapest read for a
        // software driver: the white texture that plain colours are drawn with, say.
        bool oneTexel = texture is { Width: 1, Height: 1 };
        int filter = texture.Filter == TextureFilter.Nearest || oneTexel ? Gl.Nearest : Gl.Linear;
        int wrap = texture.Repeats ? Gl.Repeat : Gl.ClampToEdge;
        Gl.TexParameteri(_kind, Gl.MagFilter, filter);
        Gl.TexParameteri(_kind, Gl.MinFilter, mipmapped && !oneTexel ? Gl.LinearMipmapNearest : filter);
        Gl.TexParameteri(_kind, Gl.WrapS, wrap);
        Gl.TexParameteri(_kind, Gl.WrapT, wrap);
        if (mipmapped && !oneTexel)
            Gl.GenerateMipmap(_kind);
    }
}
