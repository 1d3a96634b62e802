namespace Lanes.Desktop;

internal static class Program
{
    private static int Main(string[] args) => LaunchOptions.Command(Run).Parse(args).Invoke();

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
