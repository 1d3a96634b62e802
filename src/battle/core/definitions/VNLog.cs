/*
 * Forwards battle messages to the engine's Debuger by severity; overloads with arguments hand over
 * the format string and arguments separately, without formatting them first.
 */
using Engine;

namespace BattleManager;

/// <summary>The battle's way into the log.</summary>
public static class VNLog
{
    public static void Log(string str) => Debuger.Log(str);

    public static void LogFormat(string str, params object[] args) => Debuger.Log(str, args);

    public static void Warn(string str) => Debuger.LogWarning(str);

    public static void Warn(string str, params object[] args) => Debuger.LogWarning(str, args);

    public static void Error(string str) => Debuger.LogError(str);
}
