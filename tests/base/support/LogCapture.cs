using Engine;
using Lanes.Base;

namespace Lanes.Tests;

/// <summary>Collects what is logged while it lives, and keeps it off the test runner's console.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<LogFlag, string> previousSink = Debuger.ConsoleSink;
    private readonly LogFlag previousMask = Debuger.LogMask;

    public LogCapture()
    {
        Debuger.LogMask = LogFlag.All;
        Debuger.ConsoleSink = (_, message) => Console.Add(message);
        Debuger.LogDelegate += Heard.Add;
    }

    /// <summary>Every message, with its level prefix.</summary>
    public List<string> Heard { get; } = [];

    /// <summary>The messages that also passed the repeat filter.</summary>
    public List<string> Console { get; } = [];

    public void Dispose()
    {
        Debuger.LogDelegate -= Heard.Add;
        Debuger.ConsoleSink = previousSink;
        Debuger.LogMask = previousMask;
    }
}
