/*
 * Gathers tagged lines in a concurrent queue, so that events on pool threads can log without
 * locking; GetLog joins a snapshot of them, oldest first, each ending in a newline.
 */
using System.Collections.Concurrent;

namespace Engine.Core.JobPipeline;

/// <summary>The pipeline's own log, for any thread. Lines are never removed.</summary>
public static class JobLog
{
    private static readonly ConcurrentQueue<string> mLogContents = new();

    public static void Log(string text) => mLogContents.Enqueue("[I]>" + text);

    public static void LogWarning(string text) => mLogContents.Enqueue("[W]>" + text);

    public static void LogError(string text) => mLogContents.Enqueue("[E]>" + text);

    public static string GetLog() => string.Concat(mLogContents.Select(line => line + "\n"));
}
