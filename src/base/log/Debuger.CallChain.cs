/*
 * Builds a one-line call chain from the live stack, walking from the caller outwards.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Engine;

public static partial class Debuger
{
    private const string MethodsLeftOut = "ResponseWrite,ResponseWriteError,";

    /// <summary>The names of the calling methods, outermost first: "Main()->Start()->Load()".</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string GetStackTraceModelName()
    {
        // Skipping one frame drops this method itself, which NoInlining keeps on the stack; the
        // walk ends at the first frame without a known IL offset.
        IEnumerable<string> calls = new StackTrace(skipFrames: 1)
            .GetFrames()
            .TakeWhile(frame => frame.GetILOffset() != StackFrame.OFFSET_UNKNOWN)
            .Select(frame => frame.GetMethod()?.Name ?? "")
            .Where(name => !MethodsLeftOut.Contains(name, StringComparison.Ordinal))
            .Select(name => name + "()");
        // Frames come innermost first, hence the reversal.
        return string.Join("->", calls.Reverse());
    }
}
