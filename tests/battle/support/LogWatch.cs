using Engine;
using Lanes.Base;

namespace Lanes.Battle.Tests;

/// <summary>Keeps what is logged off the console. Disposing it fails the test if an error was not taken.</summary>
internal sealed class LogWatch : IDisposable
{
    private const string ErrorPrefix = "[LOG][E]:";

    private readonly Action<LogFlag, string> _console = Debuger.ConsoleSink;
    private readonly List<string> _errors = [];

    public LogWatch()
    {
        Debuger.ConsoleSink = (_, _) => { };
        Debuger.LogDelegate += Hear;
    }

    /// <summary>Every line, with its level's prefix.</summary>
    public List<string> Lines { get; } = [];

    /// <summary>Gives the errors so far, which then no longer fail the test.</summary>
    public List<string> TakeErrors()
    {
        List<string> taken = [.. _errors];
        _errors.Clear();
        return taken;
    }

    public void Dispose()
    {
        Debuger.LogDelegate -= Hear;
        Debuger.ConsoleSink = _console;
        if (TakeErrors() is [_, ..] errors)
            Assert.Fail("Errors were logged:\n" + string.Join('\n', errors.Distinct().Take(10)));
    }

    private void Hear(string line)
    {
        Lines.Add(line);
        if (line.StartsWith(ErrorPrefix, StringComparison.Ordinal))
            _errors.Add(line[ErrorPrefix.Length..]);
    }
}
