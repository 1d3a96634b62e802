namespace Lanes.Scripting;

/// <summary>
/// A script failed, or a Lua value did not fit. The message carries the script's traceback; an exception of the
/// host that caused the failure is the inner exception.
/// </summary>
public sealed class LuaException(string message, Exception? cause = null) : Exception(message, cause);
