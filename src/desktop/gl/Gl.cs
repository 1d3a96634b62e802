/*
 * Holds the driver's entry points as typed function pointers, with a few helpers over them. Find
 * fills the fields in one pass of static initialisation, set off by the first use of a field or
 * method here, so that first use must come with a context current. A single call that cannot be
 * found fails the whole class: the error arrives wrapped in a TypeInitializationException, and
 * later uses fail the same way. After that the pointers do not change, and calls through them go
 * straight to the driver with no check of arguments or of GL errors.
 */
using System.Runtime.InteropServices;

namespace Lanes.Desktop;

/// <summary>
/// The OpenGL 3.3 calls that we use, looked up once a window's context is current. The window library's own wrappers
/// lack stencils, multisampled targets and 32-bit indices.
/// </summary>
internal static unsafe partial class Gl
{
    /// <summary>
    /// The field's own name is what is looked up: nameof gives "ActiveTexture" and Find asks for
    /// glActiveTexture. Renaming a field therefore changes the call that it finds. The cast is not
    /// checked either, so the parameter types must match the C signature in order and width, or the
    /// call corrupts its arguments.
    /// </summary>
    public static readonly delegate* unmanaged<int, void> ActiveTexture = (delegate* unmanaged<int, void>)Find(
        nameof(ActiveTexture)
    );
    public static readonly delegate* unmanaged<uint, uint, void> AttachShader = (delegate* unmanaged<
        uint,
        uint,
        void>)Find(nameof(AttachShader));
    public static readonly delegate* unmanaged<int, uint, void> BindBuffer = (delegate* unmanaged<int, uint, void>)Find(
        nameof(BindBuffer)
    );
    public static readonly delegate* unmanaged<int, uint, void> BindFramebuffer = (delegate* unmanaged<
        int,
        uint,
        void>)Find(nameof(BindFramebuffer));
    public static readonly delegate* unmanaged<int, uint, void> BindRenderbuffer = (delegate* unmanaged<
        int,
        uint,
        void>)Find(nameof(BindRenderbuffer));
    public static readonly delegate* unmanaged<int, uint, void> BindTexture = (delegate* unmanaged<
        int,
        uint,
        void>)Find(nameof(BindTexture));
    public static readonly delegate* unmanaged<uint, void> BindVertexArray = (delegate* unmanaged<uint, void>)Find(
        nameof(BindVertexArray)
    );
    /// <summary>
    /// Takes the factors as source colour, destination colour, source alpha, destination alpha.
    /// SourceAlpha with OneMinusSourceAlpha mixes by coverage: at alpha 0.25 a quarter of the new
    /// colour joins three quarters of the old.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, int, int, void> BlendFuncSeparate = (delegate* unmanaged<
        int,
        int,
        int,
        int,
        void>)Find(nameof(BlendFuncSeparate));
    /// <summary>
    /// Takes two corners of the source, two of the destination, the mask and the filter, and copies
    /// from the read framebuffer to the draw one. Resolving a multisampled source needs both
    /// rectangles of the same size, and depth or stencil can be copied only with Nearest.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Find(nameof(BlitFramebuffer));
    /// <summary>
    /// The size is in bytes, not elements. A null pointer reserves the storage and leaves its
    /// content undefined.
    /// </summary>
    public static readonly delegate* unmanaged<int, nint, void*, int, void> BufferData = (delegate* unmanaged<
        int,
        nint,
        void*,
        int,
        void>)Find(nameof(BufferData));
    /// <summary>
    /// Clearing obeys the scissor box while ScissorTest is on, and DepthMask: with depth writes
    /// off, DepthBit clears nothing.
    /// </summary>
    public static readonly delegate* unmanaged<int, void> Clear = (delegate* unmanaged<int, void>)Find(nameof(Clear));
    public static readonly delegate* unmanaged<float, float, float, float, void> ClearColor = (delegate* unmanaged<
        float,
        float,
        float,
        float,
        void>)Find(nameof(ClearColor));
    public static readonly delegate* unmanaged<uint, void> CompileShader = (delegate* unmanaged<uint, void>)Find(
        nameof(CompileShader)
    );
    public static readonly delegate* unmanaged<uint> CreateProgram = (delegate* unmanaged<uint>)Find(
        nameof(CreateProgram)
    );
    public static readonly delegate* unmanaged<int, uint> CreateShader = (delegate* unmanaged<int, uint>)Find(
        nameof(CreateShader)
    );
    public static readonly delegate* unmanaged<int, void> CullFace = (delegate* unmanaged<int, void>)Find(
        nameof(CullFace)
    );
    public static readonly delegate* unmanaged<int, uint*, void> DeleteBuffers = (delegate* unmanaged<
        int,
        uint*,
        void>)Find(nameof(DeleteBuffers));
    public static readonly delegate* unmanaged<int, uint*, void> DeleteFramebuffers = (delegate* unmanaged<
        int,
        uint*,
        void>)Find(nameof(DeleteFramebuffers));
    /// <summary>
    /// Programs and shaders are deleted by value, not by count and pointer, so these two calls do
    /// not fit Free.
    /// </summary>
    public static readonly delegate* unmanaged<uint, void> DeleteProgram = (delegate* unmanaged<uint, void>)Find(
        nameof(DeleteProgram)
    );
    public static readonly delegate* unmanaged<int, uint*, void> DeleteRenderbuffers = (delegate* unmanaged<
        int,
        uint*,
        void>)Find(nameof(DeleteRenderbuffers));
    /// <summary>
    /// A shader still attached to a program is only marked, and goes once nothing holds it.
    /// </summary>
    public static readonly delegate* unmanaged<uint, void> DeleteShader = (delegate* unmanaged<uint, void>)Find(
        nameof(DeleteShader)
    );
    public static readonly delegate* unmanaged<int, uint*, void> DeleteTextures = (delegate* unmanaged<
        int,
        uint*,
        void>)Find(nameof(DeleteTextures));
    public static readonly delegate* unmanaged<int, uint*, void> DeleteVertexArrays = (delegate* unmanaged<
        int,
        uint*,
        void>)Find(nameof(DeleteVertexArrays));
    public static readonly delegate* unmanaged<int, void> DepthFunc = (delegate* unmanaged<int, void>)Find(
        nameof(DepthFunc)
    );
    /// <summary>
    /// The byte is a GL boolean: 0 stops depth writes, 1 allows them.
    /// </summary>
    public static readonly delegate* unmanaged<byte, void> DepthMask = (delegate* unmanaged<byte, void>)Find(
        nameof(DepthMask)
    );
    public static readonly delegate* unmanaged<int, void> Disable = (delegate* unmanaged<int, void>)Find(
        nameof(Disable)
    );
    /// <summary>
    /// Takes the primitive, the number of indices (not of triangles), their type, and a byte offset
    /// into the bound index buffer. Two triangles are 6 indices; starting at the seventh index of
    /// UnsignedInt means the offset 6 * 4 = 24.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, int, nint, void> DrawElements = (delegate* unmanaged<
        int,
        int,
        int,
        nint,
        void>)Find(nameof(DrawElements));
    public static readonly delegate* unmanaged<int, void> Enable = (delegate* unmanaged<int, void>)Find(nameof(Enable));
    public static readonly delegate* unmanaged<int, void> EnableVertexAttribArray = (delegate* unmanaged<
        int,
        void>)Find(nameof(EnableVertexAttribArray));
    /// <summary>
    /// The result is to be compared with FramebufferComplete; any other value means that the target
    /// cannot be drawn to.
    /// </summary>
    public static readonly delegate* unmanaged<int, int> CheckFramebufferStatus = (delegate* unmanaged<int, int>)Find(
        nameof(CheckFramebufferStatus)
    );
    public static readonly delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer =
        (delegate* unmanaged<int, int, int, uint, void>)Find(nameof(FramebufferRenderbuffer));
    public static readonly delegate* unmanaged<int, int, int, uint, int, void> FramebufferTexture2D =
        (delegate* unmanaged<int, int, int, uint, int, void>)Find(nameof(FramebufferTexture2D));
    public static readonly delegate* unmanaged<int, void> FrontFace = (delegate* unmanaged<int, void>)Find(
        nameof(FrontFace)
    );
    /// <summary>
    /// The Gen calls share this shape, a count and room for that many names, which is what lets
    /// Make serve them all.
    /// </summary>
    public static readonly delegate* unmanaged<int, uint*, void> GenBuffers = (delegate* unmanaged<
        int,
        uint*,
        void>)Find(nameof(GenBuffers));
    /// <summary>
    /// Builds the smaller levels from the base level as it stands at the call, so it comes after
    /// the upload and again after a change.
    /// </summary>
    public static readonly delegate* unmanaged<int, void> GenerateMipmap = (delegate* unmanaged<int, void>)Find(
        nameof(GenerateMipmap)
    );
    public static readonly delegate* unmanaged<int, uint*, void> GenFramebuffers = (delegate* unmanaged<
        int,
        uint*,
        void>)Find(nameof(GenFramebuffers));
    public static readonly delegate* unmanaged<int, uint*, void> GenRenderbuffers = (delegate* unmanaged<
        int,
        uint*,
        void>)Find(nameof(GenRenderbuffers));
    public static readonly delegate* unmanaged<int, uint*, void> GenTextures = (delegate* unmanaged<
        int,
        uint*,
        void>)Find(nameof(GenTextures));
    public static readonly delegate* unmanaged<int, uint*, void> GenVertexArrays = (delegate* unmanaged<
        int,
        uint*,
        void>)Find(nameof(GenVertexArrays));
    /// <summary>
    /// Takes the program, an index below ActiveUniforms, the size of the name buffer, then places
    /// for the name's length, the array size, the type and the name. The index is not a location:
    /// that has to be asked of GetUniformLocation by name.
    /// </summary>
    public static readonly delegate* unmanaged<uint, int, int, int*, int*, int*, byte*, void> GetActiveUniform =
        (delegate* unmanaged<uint, int, int, int*, int*, int*, byte*, void>)Find(nameof(GetActiveUniform));
    /// <summary>
    /// The buffer size counts the closing zero byte, the length written back does not.
    /// </summary>
    public static readonly delegate* unmanaged<uint, int, int*, byte*, void> GetProgramInfoLog = (delegate* unmanaged<
        uint,
        int,
        int*,
        byte*,
        void>)Find(nameof(GetProgramInfoLog));
    public static readonly delegate* unmanaged<uint, int, int*, void> GetProgramiv = (delegate* unmanaged<
        uint,
        int,
        int*,
        void>)Find(nameof(GetProgramiv));
    public static readonly delegate* unmanaged<uint, int, int*, byte*, void> GetShaderInfoLog = (delegate* unmanaged<
        uint,
        int,
        int*,
        byte*,
        void>)Find(nameof(GetShaderInfoLog));
    public static readonly delegate* unmanaged<uint, int, int*, void> GetShaderiv = (delegate* unmanaged<
        uint,
        int,
        int*,
        void>)Find(nameof(GetShaderiv));
    public static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)Find(nameof(Flush));
    public static readonly delegate* unmanaged<int, int*, void> GetIntegerv = (delegate* unmanaged<
        int,
        int*,
        void>)Find(nameof(GetIntegerv));
    /// <summary>
    /// Returns a pointer to zero-ended text that the driver owns: it is to be copied and not freed.
    /// </summary>
    public static readonly delegate* unmanaged<int, nint> GetString = (delegate* unmanaged<int, nint>)Find(
        nameof(GetString)
    );
    /// <summary>
    /// The name must end in a zero byte. The answer is -1 for a uniform that the linker dropped as
    /// unused, and the Uniform calls silently ignore that location.
    /// </summary>
    public static readonly delegate* unmanaged<uint, byte*, int> GetUniformLocation = (delegate* unmanaged<
        uint,
        byte*,
        int>)Find(nameof(GetUniformLocation));
    /// <summary>
    /// Returns nothing on failure: LinkStatus, read with GetProgramiv, tells. Linking also sets the
    /// program's uniforms back to zero.
    /// </summary>
    public static readonly delegate* unmanaged<uint, void> LinkProgram = (delegate* unmanaged<uint, void>)Find(
        nameof(LinkProgram)
    );
    /// <summary>
    /// Rows come bottom first, so an image kept top first has to be flipped. A multisampled
    /// framebuffer cannot be read directly and must first be blitted to a plain one.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixels =
        (delegate* unmanaged<int, int, int, int, int, int, void*, void>)Find(nameof(ReadPixels));
    public static readonly delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample =
        (delegate* unmanaged<int, int, int, int, int, void>)Find(nameof(RenderbufferStorageMultisample));
    /// <summary>
    /// The box is measured from the lower left corner. In a target 720 high, a box 50 high whose
    /// top is 100 below the upper edge has y = 720 - 100 - 50 = 570.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, int, int, void> Scissor = (delegate* unmanaged<
        int,
        int,
        int,
        int,
        void>)Find(nameof(Scissor));
    /// <summary>
    /// Takes an array of texts and their lengths; null for the lengths means that each text ends in
    /// a zero byte. GL copies the source, so the memory is free again after the call.
    /// </summary>
    public static readonly delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource = (delegate* unmanaged<
        uint,
        int,
        byte**,
        int*,
        void>)Find(nameof(ShaderSource));
    /// <summary>
    /// Compares (reference &amp; mask) with (stored &amp; mask), the reference on the left:
    /// LessOrEqual passes where the reference is not above the stored value.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, int, void> StencilFunc = (delegate* unmanaged<
        int,
        int,
        int,
        void>)Find(nameof(StencilFunc));
    /// <summary>
    /// The three actions are for a failed stencil test, a failed depth test, and both passed, in
    /// that order.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, int, void> StencilOp = (delegate* unmanaged<
        int,
        int,
        int,
        void>)Find(nameof(StencilOp));
    /// <summary>
    /// The arguments after the target are level, internal format, width, height, border (which must
    /// be 0), format, type and pixels. Null pixels allocate the level without filling it.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Find(nameof(TexImage2D));
    public static readonly delegate* unmanaged<int, int, int, void> TexParameteri = (delegate* unmanaged<
        int,
        int,
        int,
        void>)Find(nameof(TexParameteri));
    /// <summary>
    /// Overwrites a rectangle of a level that TexImage2D has already allocated; it must lie wholly
    /// inside that level.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexSubImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Find(nameof(TexSubImage2D));
    /// <summary>
    /// The Uniform calls write to the program in use, so UseProgram comes first.
    /// </summary>
    public static readonly delegate* unmanaged<int, float, void> Uniform1f = (delegate* unmanaged<
        int,
        float,
        void>)Find(nameof(Uniform1f));
    public static readonly delegate* unmanaged<int, int, void> Uniform1i = (delegate* unmanaged<int, int, void>)Find(
        nameof(Uniform1i)
    );
    public static readonly delegate* unmanaged<int, float, float, void> Uniform2f = (delegate* unmanaged<
        int,
        float,
        float,
        void>)Find(nameof(Uniform2f));
    public static readonly delegate* unmanaged<int, float, float, float, void> Uniform3f = (delegate* unmanaged<
        int,
        float,
        float,
        float,
        void>)Find(nameof(Uniform3f));
    public static readonly delegate* unmanaged<int, float, float, float, float, void> Uniform4f = (delegate* unmanaged<
        int,
        float,
        float,
        float,
        float,
        void>)Find(nameof(Uniform4f));
    /// <summary>
    /// Each matrix is 12 floats, three columns of four. The byte says whether to transpose: with 0
    /// the floats are read column by column.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, byte, void*, void> UniformMatrix3x4fv = (delegate* unmanaged<
        int,
        int,
        byte,
        void*,
        void>)Find(nameof(UniformMatrix3x4fv));
    public static readonly delegate* unmanaged<int, int, byte, void*, void> UniformMatrix4fv = (delegate* unmanaged<
        int,
        int,
        byte,
        void*,
        void>)Find(nameof(UniformMatrix4fv));
    public static readonly delegate* unmanaged<uint, void> UseProgram = (delegate* unmanaged<uint, void>)Find(
        nameof(UseProgram)
    );
    /// <summary>
    /// Keeps integers as integers for the shader's int inputs, whereas VertexAttribPointer turns
    /// them into floats.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, int, int, nint, void> VertexAttribIPointer =
        (delegate* unmanaged<int, int, int, int, nint, void>)Find(nameof(VertexAttribIPointer));
    /// <summary>
    /// The byte asks for normalising: an UnsignedByte of 255 arrives as 1.0 with 1 and as 255.0
    /// with 0. The last argument is a byte offset into the buffer bound to ArrayBuffer at the time
    /// of the call, and the vertex array remembers that buffer.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, int, byte, int, nint, void> VertexAttribPointer =
        (delegate* unmanaged<int, int, int, byte, int, nint, void>)Find(nameof(VertexAttribPointer));
    public static readonly delegate* unmanaged<int, int, int, int, void> Viewport = (delegate* unmanaged<
        int,
        int,
        int,
        int,
        void>)Find(nameof(Viewport));

    // Declared so that the fields above are looked up at first use and no earlier.
    static Gl() { }

    /// <summary>Makes one object with a Gen call.</summary>
    public static uint Make(delegate* unmanaged<int, uint*, void> generate)
    {
        uint name;
        generate(1, &name);
        return name;
    }

    /// <summary>
    /// The mirror of Make, to be given the Delete call of the same kind of object. GL ignores the
    /// name 0, so freeing something that was not made does nothing.
    /// </summary>
    public static void Free(delegate* unmanaged<int, uint*, void> delete, uint name) => delete(1, &name);

    /// <summary>One of the driver's numbers, such as a limit.</summary>
    public static int Get(int what)
    {
        // Starts at 0 because a name that GL does not know leaves the memory untouched, so the
        // answer is then 0. There is room for one number only: a query that writes several, such
        // as a viewport, would overrun it.
        int value = 0;
        GetIntegerv(what, &value);
        return value;
    }

    public static void Switch(int capability, bool on) => (on ? Enable : Disable)(capability);

    /// <summary>
    /// Tries the system library's own exports first and then the driver's look-up function. Windows
    /// needs both: opengl32.dll exports the old calls such as glClear, for which wglGetProcAddress
    /// gives null, while newer ones such as glCreateShader come only from wglGetProcAddress.
    /// </summary>
    private static nint Find(string call)
    {
        string name = "gl" + call;
        string path =
            OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        // Runs for each field, but the system loads the library once and gives the same one again.
        // The handle is not freed, so the library stays loaded and the addresses found in it stay
        // valid.
        nint library = NativeLibrary.Load(path);
        if (NativeLibrary.TryGetExport(library, name, out nint address))
            return address;

        // GetExport throws if the library has no such look-up function, so the pointer called
        // below is not null.
        nint lookUp = NativeLibrary.GetExport(
            library,
            OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB"
        );
        // The look-up reads a C string, hence the added zero byte, and the array is pinned so that
        // it cannot move during the call.
        fixed (byte* text = System.Text.Encoding.ASCII.GetBytes(name + '\0'))
            address = ((delegate* unmanaged<byte*, nint>)lookUp)(text);
        return address != 0 ? address : throw new EntryPointNotFoundException($"This OpenGL has no {name}.");
    }
}
