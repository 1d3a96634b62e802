namespace Lanes.Base;

/// <summary>The levels of the log, as bits of its mask.</summary>
[Flags]
public enum LogFlag
{
    None = 0,
    Log = 1,
    LogWarn = 2,
    LogError = 4,

    /// <summary>An error for the log file alone: no console, no stack, no repeat filter.</summary>
    EditLogError = 8,
    All = int.MaxValue,
}
