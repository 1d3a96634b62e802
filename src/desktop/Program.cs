using System.CommandLine;

namespace Lanes.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        ParseResult parsed = LaunchOptions.Command(Run).Parse(args);
        // Left to itself the parser prints the whole help after the mistake, which buries it.
        if (parsed.Errors.Count > 0)
            return Fail($"{string.Join(' ', parsed.Errors.Select(mistake => mistake.Message))} See --help.");
        return parsed.Invoke();
    }

    private static int Run(LaunchOptions options)
    {
        if (options.Problem is { } problem)
            return Fail(problem);
        try
        {
            return Game.Run(options);
        }
        catch (Exception error)
            when (error is AssetException or IOException or UnauthorizedAccessException or DllNotFoundException)
        {
            return Fail(error.Message);
        }
    }

    internal static int Fail(string problem)
    {
        Console.Error.WriteLine(problem.Split('\n')[0]);
        return 1;
    }
}
