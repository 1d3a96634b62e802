namespace Lanes.Runtime;

public enum EngineLogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>Where the engine reports what it cannot throw. Writes to the error stream until given another sink.</summary>
public static class EngineLog
{
    public static Action<EngineLogLevel, string> Sink { get; set; } =
        (level, text) => Console.Error.WriteLine($"{level}: {text}");

    /// <summary>
    /// Raised for each exception that ended a component's call, a routine or a system, with what it came from, if known.
    /// </summary>
    public static event Action<Exception, object?>? Uncaught;

    /// <summary>Raised for each error reported, after the sink has it.</summary>
    public static event Action<string>? ErrorReported;

    public static void Info(string text) => Sink(EngineLogLevel.Info, text);

    public static void Warning(string text) => Sink(EngineLogLevel.Warning, text);

    public static void Error(string text)
    {
        Sink(EngineLogLevel.Error, text);
        ErrorReported?.Invoke(text);
    }

    /// <summary>How an exception is told: what it came from, if known, then its type, message and stack.</summary>
    public static string TextOf(Exception exception, object? source) =>
        source is null ? exception.ToString() : $"{source}: {exception}";

    public static void Exception(Exception exception, object? source = null)
    {
        Sink(EngineLogLevel.Exception, TextOf(exception, source));
        Uncaught?.Invoke(exception, source);
    }
}
