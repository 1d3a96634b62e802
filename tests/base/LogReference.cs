using System.Globalization;
using Lanes.Base;

namespace Lanes.Base.Tests;

/// <summary>
/// The log's rules written out once more on their own, from their words alone: what the listener hears, what reaches
/// the console at which level, and which entries the run's file holds, in order, with or without their stack line.
/// </summary>
internal sealed class LogReference
{
    private const int AllLevels = int.MaxValue;
    private readonly Dictionary<string, int> seen = [];
    private bool fileOn = true;

    public int Mask { get; set; } = AllLevels;
    public List<string> Heard { get; } = [];
    public List<(Lanes.Base.LogFlag Level, string Text)> Console { get; } = [];
    public List<(int Number, string Text, bool Stack)> Entries { get; } = [];
    public List<string> CacheLog { get; } = [];

    public void LogFlag(int flag, string? log, object?[]? args)
    {
        if ((flag & Mask) == 0)
            return;
        string prefix = flag switch
        {
            1 => "[LOG][I]:",
            2 => "[LOG][W]:",
            4 or 8 => "[LOG][E]:",
            _ => "",
        };
        string message = prefix + Format(log ?? "", args);
        Heard.Add(message);
        switch (flag)
        {
            case 1:
                Console.Add((Lanes.Base.LogFlag.Log, message));
                break;
            case 2:
                Console.Add((Lanes.Base.LogFlag.LogWarn, message));
                break;
            case 4:
                string shown = RepeatFilter(message);
                if (shown.Length == 0)
                    return;
                WriteToLogFile(shown, showStack: true);
                Console.Add((Lanes.Base.LogFlag.LogError, shown));
                break;
            case 8:
                if (message.Length > 0)
                    WriteToLogFile(message, showStack: false);
                break;
        }
    }

    public void SetOnOffState(bool state) => fileOn = state;

    public void WriteToLogFile(string? message, bool showStack)
    {
        if (!fileOn || string.IsNullOrEmpty(message))
            return;
        Entries.Add((Entries.Count + 1, message, showStack));
    }

    public void AddCacheLog(string message, string? tagTitle)
    {
        if (CacheLog.Count == 0 && !string.IsNullOrEmpty(tagTitle))
            CacheLog.Add($"★开始标记【{tagTitle}】");
        CacheLog.Add(message);
        WriteToLogFile(message, showStack: false);
    }

    public void ClearCacheLog() => CacheLog.Clear();

    /// <summary>Whether a format text and its values make a message by the composite format's own rules.</summary>
    public static bool Formats(string log, object?[]? args)
    {
        if (args is not { Length: > 0 })
            return true;
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, log, args);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    // Our reading where the rules have none: a format that does not fit its values keeps the text as it stands and
    // lists the values after it, rather than fail the caller that logs.
    private static string Format(string log, object?[]? args)
    {
        if (args is not { Length: > 0 })
            return log;
        if (!Formats(log, args))
            return $"{log} [{string.Join(", ", args.Select(arg => Convert.ToString(arg, CultureInfo.InvariantCulture)))}]";
        return string.Format(CultureInfo.InvariantCulture, log, args);
    }

    private string RepeatFilter(string text)
    {
        if (text.Length == 0)
            return text;
        int count = seen[text] = seen.GetValueOrDefault(text) + 1;
        return count switch
        {
            1 => text,
            10 or 100 => $"次数：{count}  {text}",
            _ => "",
        };
    }
}
