using System.Diagnostics;

namespace Lanes.Peers;

/// <summary>Compiles the stand-in for the hall's native library beside the running program, where it is found by name.</summary>
public static class HallLibrary
{
    private static readonly Lazy<string> Built = new(Compile);

    /// <summary>Gives the library's file.</summary>
    public static string Install() => Built.Value;

    private static string Compile()
    {
        string source = Path.Combine(AppContext.BaseDirectory, "hall", "CClient.c");
        string library = Path.Combine(AppContext.BaseDirectory, "libCClient.so");
        using var compiler = Process.Start("gcc", ["-shared", "-fPIC", "-o", library, source]);
        compiler.WaitForExit();
        return compiler.ExitCode == 0 ? library : throw new InvalidOperationException($"Cannot compile {source}.");
    }
}
