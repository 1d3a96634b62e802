/*
 * Names the OpenGL enumerants that the calls of this class take or give back, as int, the type
 * that its function pointers use for them. The values are fixed by the OpenGL headers and go to
 * the driver as they are, so a wrong digit still compiles and shows up only as a GL error or a
 * wrong picture. Being constants, they are built into the code that uses them, and reading one
 * does not start the lookup of the function pointers.
 */
namespace Lanes.Desktop;

internal static partial class Gl
{
    public const int Zero = 0;
    public const int One = 1;
    public const int SourceAlpha = 0x0302;
    public const int OneMinusSourceAlpha = 0x0303;
    public const int DestinationColor = 0x0306;

    public const int Blending = 0x0BE2;
    public const int Culling = 0x0B44;
    public const int DepthTest = 0x0B71;
    public const int ScissorTest = 0x0C11;
    public const int StencilTest = 0x0B90;

    public const int Front = 0x0404;
    public const int Back = 0x0405;
    public const int Clockwise = 0x0900;
    public const int CounterClockwise = 0x0901;
    public const int LessOrEqual = 0x0203;
    public const int NotEqual = 0x0205;
    public const int Keep = 0x1E00;
    public const int Replace = 0x1E01;

    /// <summary>
    /// Masks for Clear and BlitFramebuffer, to be joined with |: all three together are 0x4500.
    /// </summary>
    public const int DepthBit = 0x0100;
    public const int StencilBit = 0x0400;
    public const int ColorBit = 0x4000;

    public const int UnsignedByte = 0x1401;
    public const int UnsignedInt = 0x1405;
    public const int Float = 0x1406;
    /// <summary>
    /// GetActiveUniform reports a uniform's type as one of these codes.
    /// </summary>
    public const int Vec2 = 0x8B50;
    public const int Vec3 = 0x8B51;
    public const int Vec4 = 0x8B52;
    public const int Mat4 = 0x8B5C;
    public const int Sampler2D = 0x8B5E;
    public const int SamplerCube = 0x8B60;

    public const int Triangles = 0x0004;
    public const int ArrayBuffer = 0x8892;
    public const int IndexBuffer = 0x8893;
    public const int StaticDraw = 0x88E4;
    public const int DynamicDraw = 0x88E8;

    public const int Texture2D = 0x0DE1;
    public const int TextureCube = 0x8513;
    /// <summary>
    /// The six faces have consecutive values, so face i is FirstCubeFace + i, up to 0x851A for i =
    /// 5.
    /// </summary>
    public const int FirstCubeFace = 0x8515;
    /// <summary>
    /// ActiveTexture takes FirstTextureUnit + n, while a sampler uniform is set to the plain n.
    /// </summary>
    public const int FirstTextureUnit = 0x84C0;
    public const int Rgba = 0x1908;
    public const int Rgba8 = 0x8058;
    public const int MagFilter = 0x2800;
    public const int MinFilter = 0x2801;
    public const int WrapS = 0x2802;
    public const int WrapT = 0x2803;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    /// <summary>
    /// Valid for MinFilter only: it blends texels within the one nearest mipmap level, so the
    /// texture needs its mipmaps.
    /// </summary>
    public const int LinearMipmapNearest = 0x2701;
    public const int Repeat = 0x2901;
    public const int ClampToEdge = 0x812F;

    /// <summary>
    /// Binding to this target sets both the read and the draw framebuffer; the next two set one
    /// each.
    /// </summary>
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Renderbuffer = 0x8D41;
    public const int FramebufferComplete = 0x8CD5;
    public const int MaxSamples = 0x8D57;
    public const int ColorAttachment = 0x8CE0;
    public const int DepthStencilAttachment = 0x821A;
    public const int Depth24Stencil8 = 0x88F0;

    public const int FragmentShader = 0x8B30;
    public const int VertexShader = 0x8B31;
    public const int CompileStatus = 0x8B81;
    public const int LinkStatus = 0x8B82;
    public const int ActiveUniforms = 0x8B86;
    public const int RendererName = 0x1F01;
    public const int ShadingLanguageVersion = 0x8B8C;
}
