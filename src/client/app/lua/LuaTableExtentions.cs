using Engine;
using Lanes.Scripting;

namespace Lanes.Client;

/// <summary>Calls into a script's table by name. A missing function is skipped.</summary>
public static class LuaTableExtentions
{
    /// <summary>The function's results, or null when there is no such function.</summary>
    public static object?[]? Call(this LuaTable? table, string funcName, params object?[]? args)
    {
        if (table is null)
            Debuger.LogError("LuaTableExtentions: Call null table!");
        using LuaFunction? function = table?.Function(funcName);
        return function?.Call(args);
    }

    /// <summary>Null when the field is missing or no function.</summary>
    public static LuaFunction? Function(this LuaTable table, string funcName) =>
        table.TryGet(funcName, out LuaFunction? function) ? function : null;
}
