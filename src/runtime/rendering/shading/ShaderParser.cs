/*
 * Builds a Shader from its text in one walk over the lines. Those before the first heading are
 * settings or properties, and those after it are GLSL for the heading last seen. A property gives
 * the shader a default and also writes a uniform into the shared code, which both stages begin
 * with. The line number kept during the walk goes into errors and into #line directives, so that
 * the driver's messages point into this file as well. An instance serves for one Parse, because
 * its buffers, line number and shader are not reset.
 */
using System.Globalization;
using System.Text;

namespace Lanes.Runtime;

/// <summary>
/// Reads a shader file: lines of settings, then GLSL under [shared], [vertex] and [fragment]. An included piece is GLSL
/// for the vertex stage, and may go on under the same headings, which add to the shader's own sections.
/// </summary>
internal sealed class ShaderParser(string source, string file, Func<string, string>? readPiece)
{
    private readonly Shader _shader = new() { File = file };
    private readonly HashSet<string> _pieces = [];
    private readonly StringBuilder _shared = new();
    /// <summary>
    /// Code of the pieces that stands under no heading; it goes into the vertex program only.
    /// </summary>
    private readonly StringBuilder _included = new();
    private readonly StringBuilder _vertex = new();
    private readonly StringBuilder _fragment = new();
    private int _lineNumber;

    public Shader Parse()
    {
        StringBuilder? section = null;
        foreach (string line in source.ReplaceLineEndings("\n").Split('\n'))
        {
            _lineNumber++;
            if (SectionOpenedBy(line.Trim()) is { } opened)
                section = opened.Append(CultureInfo.InvariantCulture, $"#line {_lineNumber + 1}\n");
            else if (section is not null)
                section.Append(line).Append('\n');
            else
                ReadSetting(line.Split("//")[0].Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries));
        }

        if (_shader.Name == "")
            throw Error("the line 'shader NAME' is missing");
        // An opened section already holds its #line directive, so this asks whether the heading
        // was there and not whether code follows it.
        if (_vertex.Length == 0 || _fragment.Length == 0)
            throw Error("a shader needs a [vertex] and a [fragment] section");
        // GLSL needs a name declared before its use, so uniforms and shared code come first, then
        // the pieces, then the code that calls them.
        _shader.VertexCode = $"{_shared}{_included}{_vertex}";
        _shader.FragmentCode = $"{_shared}{_fragment}";
        return _shader;
    }

    private StringBuilder? SectionOpenedBy(string line) =>
        line switch
        {
            "[shared]" => _shared,
            "[vertex]" => _vertex,
            "[fragment]" => _fragment,
            _ => null,
        };

    private void ReadSetting(string[] words)
    {
        switch (words)
        {
            case []:
                break;
            // At least one word must follow: a bare "shader" falls through to ReadProperty, which
            // throws. Runs of blanks within a name become one space.
            case ["shader", _, ..]:
                _shader.Name = string.Join(' ', words[1..]);
                break;
            case ["queue", var queue]:
                _shader.Queue = Queue(queue);
                break;
            case ["blend", var mode]:
                _shader.State = _shader.State with { Blend = Choice<BlendMode>(mode) };
                break;
            case ["depth", var mode]:
                _shader.State = _shader.State with { Depth = Choice<DepthMode>(mode) };
                break;
            case ["cull", var mode]:
                _shader.State = _shader.State with { Cull = Choice<CullMode>(mode) };
                break;
            case ["include", var piece]:
                Include(piece);
                break;
            case ["once"]:
                _shader.State = _shader.State with { Once = true };
                break;
            case ["detail", var detail]:
                _shader.Detail = (int)Number(detail);
                break;
            case ["fallback", _, ..]:
                _shader.Fallback = string.Join(' ', words[1..]);
                break;
            case ["tag", var name, var value]:
                _shader.Tags[name] = value;
                break;
            default:
                ReadProperty(words);
                break;
        }
    }

    // The driver knows one file only, so a mistake in the piece is reported at the line that includes it.
    private void Include(string piece)
    {
        if (!_pieces.Add(piece))
            throw Error($"'{piece}' is included twice");
        string code;
        try
        {
            // Without a reader, or when it gives null, including is an error at this line.
            code = readPiece?.Invoke(piece) ?? throw Error($"'{piece}' cannot be included here");
        }
        catch (MissingAssetException missing)
        {
            // Still a missing asset, so that the builder can load the piece first and try again.
            throw new MissingAssetException(
                $"{file}:{_lineNumber}: there is no piece '{piece}' to include",
                missing.AssetName
            );
        }
        // Starts afresh for each piece, so a heading inside one does not carry over to the next
        // piece.
        StringBuilder section = _included;
        foreach (string line in code.ReplaceLineEndings("\n").Split('\n'))
        {
            if (SectionOpenedBy(line.Trim()) is { } opened)
                section = opened;
            else
                section.Append(CultureInfo.InvariantCulture, $"#line {_lineNumber}\n{line}\n");
        }
    }

    private void ReadProperty(string[] words)
    {
        switch (words)
        {
            case ["float", var name, var value]:
                Declare("float", name).SetFloat(name, Number(value));
                break;
            case ["color" or "vector", var name, var x, var y, var z, var w]:
                Declare("vec4", name).SetVector(name, new Vector4(Number(x), Number(y), Number(z), Number(w)));
                break;
            // "vectors Glow 3" declares an array of three and gives zero vectors as defaults to
            // Glow[0], Glow[1] and Glow[2]. A count below 1 fails the guard and ends in the error
            // below.
            case ["vectors", var name, var count] when Number(count) >= 1:
                Declare($"vec4[{count}]", name).SetVectors(name, new Vector4[(int)Number(count)]);
                break;
            case ["matrix", var name]:
                Declare("mat4", name).SetMatrix(name, Matrix4x4.Identity);
                break;
            case ["texture", var name, var unset and ("white" or "black")]:
                Declare("sampler2D", name).SetTexture(name, unset == "white" ? Texture.White : Texture.Black);
                // A texture brings a second uniform for its scale and offset, so a property of
                // that name cannot be declared as well.
                Declare("vec4", Shader.TilingOf(name)).SetVector(Shader.TilingOf(name), Shader.NoTiling);
                break;
            case ["cube", var name]:
                // The null is stored so that the name counts as declared.
                Declare("samplerCube", name).SetTexture(name, null);
                break;
            default:
                throw Error($"'{string.Join(' ', words)}' is neither a setting nor a property with its default");
        }
    }

    /// <summary>
    /// Writes the uniform, and leaves it to the caller to store the default in the block returned:
    /// the check for doubles looks at the defaults and not at the text.
    /// </summary>
    private PropertyBlock Declare(string type, string name)
    {
        if (_shader.Defaults.Has(name))
            throw Error($"'{name}' is declared twice");
        _shared.Append(CultureInfo.InvariantCulture, $"#line {_lineNumber}\nuniform {type} {name};\n");
        return _shader.Defaults;
    }

    /// <summary>
    /// Any other word must be a number, which may lie between the landmarks; its fraction is cut
    /// off.
    /// </summary>
    private int Queue(string word) =>
        word switch
        {
            "background" => RenderQueue.Background,
            "opaque" => RenderQueue.Opaque,
            "decal" => RenderQueue.Decal,
            "transparent" => RenderQueue.Transparent,
            "overlay" => RenderQueue.Overlay,
            _ => (int)Number(word),
        };

    /// <summary>
    /// Enum.TryParse also accepts numbers and lists with commas, so "7" would pass as a mode that
    /// has no name; the test for letters keeps these out.
    /// </summary>
    private T Choice<T>(string word)
        where T : struct, Enum =>
        word.All(char.IsLetter) && Enum.TryParse(word, ignoreCase: true, out T value)
            ? value
            : throw Error($"'{word}' is not one of {string.Join(", ", Enum.GetNames<T>()).ToLowerInvariant()}");

    private float Number(string word) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
            ? value
            : throw Error($"'{word}' is not a number");

    private InvalidDataException Error(string problem) => new($"{file}:{_lineNumber}: {problem}");
}
