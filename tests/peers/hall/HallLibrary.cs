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
        // Put in place whole, since another test process of the same folder may be loading it.
        string draft = $"{library}.{Environment.ProcessId}";
        using var compiler = Process.Start("gcc", ["-shared", "-fPIC", "-o", draft, source]);
        compiler.WaitForExit();
        if (compiler.ExitCode != 0)
            throw new InvalidOperationException($"Cannot compile {source}.");
        File.Move(draft, library, overwrite: true);
        return library;
    }
}
