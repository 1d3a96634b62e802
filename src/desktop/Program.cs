using System.CommandLine;
using Engine;

namespace Lanes.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        SystemCulture.Settle();
        ConsoleStream output = ConsoleStream.Guard();
        bool started = false;
        ParseResult parsed = LaunchOptions
            .Command(options =>
            {
                started = true;
                return Run(options);
            })
            .Parse(args);
        // Left to itself the parser prints the whole help after the mistake, which buries it.
        if (parsed.Errors.Count > 0)
        {
            string mistakes = string.Join(' ', parsed.Errors.Select(mistake => mistake.Message));
            return Fail($"{WithoutHallToken(mistakes, args)} See --help.");
        }
        int exitCode = parsed.Invoke();
        // Help and the version are all that such a run does: told to nobody, they failed. What a game's run prints
        // there (a battle command that it does not know) is lost as the error stream's words are.
        if (!started && exitCode == 0 && output.Lost is { } why)
            return Fail($"The standard output took nothing: {why}.");
        return exitCode;
    }

    // The parser quotes the words that it could not place, and the hall's last argument holds the player's key for
    // the run, which the console must not show. Only the hall's form has a bar.
    private static string WithoutHallToken(string message, string[] args)
    {
        foreach (string word in args.Where(word => word.Contains('|')).OrderByDescending(word => word.Length))
            message = message.Replace(word, LaunchOptions.HallTokenForm, StringComparison.Ordinal);
        return message;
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

    // The log keeps the line too, once the data folder is known: a player who started the game from a menu has no
    // terminal, and the log is what he finds and sends.
    internal static int Fail(string problem)
    {
        string line = problem.Split('\n')[0];
        Console.Error.WriteLine(line);
        Debuger.LogUncaught(line);
        return 1;
    }
}
