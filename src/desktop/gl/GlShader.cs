/*
 * Builds a shader's OpenGL programs as draws ask for them, and keeps each in a slot for reuse. On
 * an empty slot ProgramFor compiles both stages and links them; each step returns null on success
 * or the driver's log, so the first problem skips the rest. One failure marks the whole shader
 * broken: empty slots then stay null without another try, while programs built earlier are still
 * returned.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Lanes.Desktop;

/// <summary>
/// A shader's programs, one for each way of skinning and each kind of projection (see
/// <see cref="Shader.GetVertexProgram"/>), compiled when first needed.
/// </summary>
internal sealed unsafe partial class GlShader(GlDevice device) : GlResource(device)
{
    private readonly GlProgram?[] _programs = new GlProgram?[6];
    private bool _isBroken;

    /// <summary>Null for a shader that does not compile, which is reported once, by file and line.</summary>
    public GlProgram? ProgramFor(Shader shader, int bonesPerVertex, bool flatProjection = false)
    {
        // Zero, one or two bones and the two projections fill slots 0 to 5: two bones with a flat
        // projection give 2 * 2 + 1 = 5.
        int kind = bonesPerVertex * 2 + (flatProjection ? 1 : 0);
        if (_isBroken || _programs[kind] is not null)
            return _programs[kind];

        uint program = Gl.CreateProgram();
        string? problem =
            Compile(program, Gl.VertexShader, shader.GetVertexProgram(bonesPerVertex, flatProjection))
            ?? Compile(program, Gl.FragmentShader, shader.GetFragmentProgram(flatProjection))
            ?? Link(program);
        if (problem is null)
            return _programs[kind] = new GlProgram(Device, program);

        Gl.DeleteProgram(program);
        _isBroken = true;
        // For a log with "0:12" the report starts with the file and ":12"; if no line is found,
        // the file stands alone.
        Match line = LineInLog().Match(problem);
        EngineLog.Error($"{shader.File}{(line.Success ? ":" + line.Groups[1].Value : "")}: {problem}");
        return null;
    }

    public override void Free()
    {
        // A slot never built gives 0, which OpenGL ignores.
        foreach (GlProgram? program in _programs)
            Gl.DeleteProgram(program?.Name ?? 0);
    }

    private static string? Compile(uint program, int kind, string code)
    {
        uint stage = Gl.CreateShader(kind);
        fixed (byte* text = Encoding.UTF8.GetBytes(code + '\0'))
            Gl.ShaderSource(stage, 1, &text, null);
        Gl.CompileShader(stage);
        string? problem = ProblemOf(stage, Gl.CompileStatus, Gl.GetShaderiv, Gl.GetShaderInfoLog);
        Gl.AttachShader(program, stage);
        // An attached stage is only marked here, and goes when its program is deleted, so nothing
        // else has to keep its name.
        Gl.DeleteShader(stage);
        return problem;
    }

    private static string? Link(uint program)
    {
        Gl.LinkProgram(program);
        return ProblemOf(program, Gl.LinkStatus, Gl.GetProgramiv, Gl.GetProgramInfoLog);
    }

    private static string? ProblemOf(
        uint subject,
        int status,
        delegate* unmanaged<uint, int, int*, void> ask,
        delegate* unmanaged<uint, int, int*, byte*, void> readLog
    )
    {
        const int capacity = 2048;
        int succeeded;
        ask(subject, status, &succeeded);
        if (succeeded != 0)
            return null;
        // The driver cuts a longer log to fit, and the length it gives leaves out the closing
        // zero.
        byte* log = stackalloc byte[capacity];
        int length;
        readLog(subject, capacity, &length, log);
        return Encoding.UTF8.GetString(log, length).Trim();
    }

    // Drivers write "0:12" or "0(12)".
    [GeneratedRegex(@"\b0[:(](\d+)")]
    private static partial Regex LineInLog();
}
