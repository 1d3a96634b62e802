using Engine;

namespace Lanes.Base;

/// <summary>Logs with the caller's class name in front: <c>this.Log("ready")</c> gives "NetworkMgr => ready".</summary>
public static class DebugerExtension
{
    public static void Log(this object obj, string? log, params object?[]? args) =>
        Debuger.Log(GetObjectName(obj) + log, args);

    public static void LogWarning(this object obj, string? log, params object?[]? args) =>
        Debuger.LogWarning(GetObjectName(obj) + log, args);

    public static void LogError(this object obj, string? log, params object?[]? args) =>
        Debuger.LogError(GetObjectName(obj) + log, args);

    public static void EditLogError(this object obj, string? log, params object?[]? args) =>
        Debuger.EditLogError(GetObjectName(obj) + log, args);

    public static string GetObjectName(object obj) => obj.GetType().Name + " => ";
}
