using System.Diagnostics;
using System.Reflection;

namespace Lanes.Bench;

/// <summary>
/// The game runs code compiled ahead of time, optimised from its first call. In a process that compiles just in time,
/// code that runs once a round, as an update's commit does, stays at the compiler's quick first tier, which no warming
/// turn gets it past; so a verb that measures such code runs in a process of its own that optimises every method at
/// its first call.
/// </summary>
internal static class Optimised
{
    private const string Tiering = "DOTNET_TieredCompilation";

    /// <summary>True also where the tiering is set by hand, as it is given, to compare the two.</summary>
    public static bool IsThisProcess => Environment.GetEnvironmentVariable(Tiering) is not null;

    /// <summary>Runs the benchmark again with these arguments, its output passed on; gives its exit code.</summary>
    public static int Run(IEnumerable<string> arguments)
    {
        string program =
            Environment.ProcessPath ?? throw new InvalidOperationException("The program's path is unknown.");
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        // Started by the host ("dotnet Lanes.Bench.dll"), it needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
            start.ArgumentList.Add(Assembly.GetEntryAssembly()?.Location ?? "");
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        start.Environment[Tiering] = "0";
        using Process child = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        child.WaitForExit();
        return child.ExitCode;
    }
}
