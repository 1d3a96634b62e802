using System.Collections.Concurrent;

namespace Lanes.Runtime;

/// <summary>A GLSL program with its declared properties and render state. docs/rendering.md describes the file.</summary>
public sealed class Shader : GraphicsAsset
{
    public const string MainTexture = "_MainTex";

    internal static readonly Vector4 NoTiling = new(1, 1, 0, 0);

    private static readonly ConcurrentDictionary<string, string> TilingNames = [];
    private static readonly ConcurrentDictionary<(string Array, int Index), string> ElementNames = [];
    private static readonly ConcurrentDictionary<string, Shader> BuiltIns = [];
    private static int _count;

    internal Shader() { }

    /// <summary>Values that every shader can read.</summary>
    public static PropertyBlock Globals { get; } = new();

    /// <summary>The file it was read from, for error messages.</summary>
    public string File { get; internal set; } = "";
    public RenderState State { get; internal set; }
    public int Queue { get; internal set; } = RenderQueue.Opaque;

    /// <summary>The least <see cref="Quality.ShaderDetail"/> at which it is used.</summary>
    public int Detail { get; internal set; }

    /// <summary>The name of the shader that stands in below <see cref="Detail"/>; without one nothing is drawn.</summary>
    public string? Fallback { get; internal set; }

    internal static IEnumerable<string> BuiltInNames => ["Unlit", "Glow", "Lit", "BlobShadow", "FlatShadow"];

    internal int Number { get; } = Interlocked.Increment(ref _count);
    internal string VertexCode { get; set; } = "";
    internal string FragmentCode { get; set; } = "";
    internal Dictionary<string, string> Tags { get; } = [];
    internal PropertyBlock Defaults { get; } = new();

    private Shader? FallbackShader => field ??= Fallback is null ? null : Find(Fallback);

    /// <summary>A shader of the runtime's own or of an open bundle, by the name in its first line.</summary>
    public static Shader? Find(string name) => Bundle.FindAnywhere<Shader>(name);

    /// <param name="readPiece">Gives the code that an "include" line names.</param>
    /// <exception cref="InvalidDataException">The message names the file and the line.</exception>
    public static Shader Parse(string source, string file, Func<string, string>? readPiece = null) =>
        new ShaderParser(source, file, readPiece).Parse();

    /// <summary>The name of one element of an array.</summary>
    public static string ElementOf(string array, int index) =>
        ElementNames.GetOrAdd((array, index), key => FormattableString.Invariant($"{key.Array}[{key.Index}]"));

    public string? GetTag(string name) => Tags.GetValueOrDefault(name);

    /// <summary>The whole vertex program, for meshes whose vertices follow that many bones: 0, 1 or 2.</summary>
    /// <param name="flatProjection">
    /// For a camera whose projection leaves every point's w at 1, as an orthographic one does: the varyings are then
    /// interpolated across the screen, without the division at every pixel that perspective needs, to the same values.
    /// </param>
    public string GetVertexProgram(int bonesPerVertex, bool flatProjection = false) =>
        $"#version 330\n#define BONES_PER_VERTEX {bonesPerVertex}\n#define MAX_BONES {Skeleton.MaxBones}\n"
        + $"#define varying {Interpolation(flatProjection)}out\n{ReadBuiltIn("common.glsl")}{ReadBuiltIn("vertex.glsl")}"
        + VertexCode;

    /// <param name="flatProjection">As for <see cref="GetVertexProgram"/>, with which it must agree.</param>
    public string GetFragmentProgram(bool flatProjection = false) =>
        $"#version 330\n#define varying {Interpolation(flatProjection)}in\nout vec4 pixel;\n{ReadBuiltIn("common.glsl")}"
        + FragmentCode;

    private static string Interpolation(bool flatProjection) => flatProjection ? "noperspective " : "";

    internal static Shader BuiltIn(string name) =>
        BuiltIns.GetOrAdd(name, key => Parse(ReadBuiltIn(key + ".shader"), key + ".shader"));

    /// <summary>The name of the vector that holds a texture's scale (x, y) and offset (z, w).</summary>
    internal static string TilingOf(string texture) => TilingNames.GetOrAdd(texture, name => name + "_Tiling");

    /// <summary>This shader or the nearest fallback that the quality settings allow.</summary>
    internal Shader? AtCurrentDetail()
    {
        if (Detail <= Quality.ShaderDetail)
            return this;
        return FallbackShader is { } simpler && simpler.Detail < Detail ? simpler.AtCurrentDetail() : null;
    }

    private static string ReadBuiltIn(string file)
    {
        using var reader = new StreamReader(
            typeof(Shader).Assembly.GetManifestResourceStream("shaders/" + file)
                ?? throw new FileNotFoundException(file)
        );
        return reader.ReadToEnd();
    }
}
