using System.Globalization;
using Lanes.Base;
using Level = Lanes.Base.LogFlag;

namespace Engine;

/// <summary>
/// The one log of the game, callable from any thread. A message passes the mask and goes to the listeners and the
/// console; errors also go to this run's log file.
/// </summary>
public static partial class Debuger
{
    private static readonly Lock gate = new();
    private static readonly Dictionary<string, int> dicTagCount = [];

    public static event LogDelegate? LogDelegate;

    public static Level LogMask { get; set; } = Level.All;

    /// <summary>Where information, warnings and errors are shown: the standard error stream unless replaced.</summary>
    public static Action<Level, string> ConsoleSink { get; set; } = (_, message) => Console.Error.WriteLine(message);

    public static void Log(string? log, params object?[]? args) => LogFlag(Level.Log, log, args);

    public static void LogWarning(string? log, params object?[]? args) => LogFlag(Level.LogWarn, log, args);

    public static void LogError(string? log, params object?[]? args) => LogFlag(Level.LogError, log, args);

    public static void EditLogError(string? log, params object?[]? args) => LogFlag(Level.EditLogError, log, args);

    /// <summary>With arguments, <paramref name="log"/> is a composite format; without, it is taken as it stands.</summary>
    public static void LogFlag(Level flag, string? log, params object?[]? args)
    {
        if ((flag & LogMask) == 0)
            return;

        string message = PrefixOf(flag) + Format(log ?? "", args);
        lock (gate)
        {
            Tell(message);
            switch (flag)
            {
                case Level.Log or Level.LogWarn:
                    Show(flag, message);
                    break;
                case Level.LogError when GetValidLog(message) is { Length: > 0 } error:
                    WriteToLogFile(error, showStack: true);
                    Show(flag, error);
                    break;
                case Level.EditLogError:
                    WriteToLogFile(message, showStack: false);
                    break;
            }
        }
    }

    /// <summary>
    /// Writes an exception that the engine caught at the end of a call, or an error that it reported, to the log file,
    /// through the repeat filter. The engine has shown it on its console already, so the console and the listener are
    /// left out.
    /// </summary>
    public static void LogUncaught(string text)
    {
        if ((Level.LogError & LogMask) == 0)
            return;

        lock (gate)
        {
            if (GetValidLog(PrefixOf(Level.LogError) + text) is { Length: > 0 } error)
                WriteToLogFile(error, showStack: false);
        }
    }

    // The listeners that this thread is handing a message to. One that logs (a script's, which writes down what it
    // hears) would otherwise hear its own message, log again and so on until the stack is gone with the game; the
    // others still hear what it logs.
    [ThreadStatic]
    private static List<LogDelegate>? telling;

    /// <summary>
    /// Hands the message to each listener in turn. One that fails fails neither the caller nor the listeners after
    /// it: an error logged by a file's reader must stay damage, not become a crash because a script's listener broke.
    /// </summary>
    private static void Tell(string message)
    {
        if (LogDelegate is not { } listeners)
            return;

        telling ??= [];
        foreach (LogDelegate listener in Delegate.EnumerateInvocationList(listeners))
        {
            if (telling.Contains(listener))
                continue;
            telling.Add(listener);
            try
            {
                listener(message);
            }
            catch (Exception failure)
            {
                // Through the repeat filter, since a broken listener fails at every message.
                if (
                    GetValidLog($"{PrefixOf(Level.LogError)}A listener of the log failed: {failure.Message}") is
                    { Length: > 0 } told
                )
                {
                    WriteToLogFile(told, showStack: false);
                    Show(Level.LogError, told);
                }
            }
            finally
            {
                telling.RemoveAt(telling.Count - 1);
            }
        }
    }

    /// <summary>
    /// Hands a line to the console. One that takes no writes (the disk under a redirected stream full, its reader gone)
    /// loses the line: the log never fails its caller, which may be a battle's step or a reader of a damaged file.
    /// </summary>
    private static void Show(Level flag, string message)
    {
        try
        {
            ConsoleSink(flag, message);
        }
        catch (Exception) { }
    }

    private static string PrefixOf(Level flag) =>
        flag switch
        {
            Level.Log => "[LOG][I]:",
            Level.LogWarn => "[LOG][W]:",
            Level.LogError or Level.EditLogError => "[LOG][E]:",
            _ => "",
        };

    private static string Format(string log, object?[]? args)
    {
        if (args is null or [])
            return log;

        try
        {
            return string.Format(CultureInfo.InvariantCulture, log, args);
        }
        catch (Exception)
        {
            // Logging never fails its caller, and the values are still worth reading: a format that does not fit them,
            // or a value whose own text fails.
            return $"{log} [{string.Join(", ", args.Select(TextOf))}]";
        }
    }

    private static string TextOf(object? arg)
    {
        try
        {
            return Convert.ToString(arg, CultureInfo.InvariantCulture) ?? "";
        }
        catch (Exception failure)
        {
            return $"<{arg!.GetType().Name}: {failure.Message}>";
        }
    }

    // The repeat filter forgets what it has counted once it holds this many errors: those that differ each time would
    // otherwise pile up in memory for as long as the game runs. One that recurs is then shown once more.
    private const int MostCountedErrors = 1024;

    /// <summary>The repeat filter: an error that recurs every frame shows only the 1st, 10th and 100th time.</summary>
    private static string GetValidLog(string message)
    {
        if (dicTagCount.Count >= MostCountedErrors && !dicTagCount.ContainsKey(message))
            dicTagCount.Clear();
        int count = dicTagCount[message] = dicTagCount.GetValueOrDefault(message) + 1;
        return count switch
        {
            1 => message,
            10 or 100 => $"次数：{count}  {message}",
            _ => "",
        };
    }
}
