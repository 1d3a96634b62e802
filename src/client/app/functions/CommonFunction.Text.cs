using System.Text;
using Engine.Misc;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client;

// Lengths and positions count UTF-16 code units, from 0.
public static partial class CommonFunction
{
    private static LuaFunction? funcGetStr;

    static CommonFunction() => World.Resetting += () => funcGetStr = null;

    /// <summary>Whether the scripts' texts are there to translate keys.</summary>
    public static bool HasTexts =>
        (funcGetStr ??= LuaHostManager.Existing?.GetGlobal<LuaFunction>("GetString")) is not null;

    /// <summary>The script's translation of the key; the key itself when there is none.</summary>
    public static string GetString(string key)
    {
        funcGetStr ??= LuaHostManager.Existing?.GetGlobal<LuaFunction>("GetString");
        return funcGetStr?.Call(key).FirstOrDefault() switch
        {
            null => key,
            string text => text,
            var other => throw new InvalidCastException($"GetString gave {other} for \"{key}\", which is no text."),
        };
    }

    public static int GetStrLen(string? text) => text?.Length ?? 0;

    /// <exception cref="ArgumentOutOfRangeException">The piece begins inside the text and runs past its end.</exception>
    public static string SubStr(string? text, int begin, int length) =>
        string.IsNullOrEmpty(text) || begin > text.Length ? "" : text.Substring(begin, length);

    public static string ReplaceStr(string text, string oldValue, string? newValue) => text.Replace(oldValue, newValue);

    /// <summary>Replaces unpaired surrogates.</summary>
    public static string ToUTF8(string text) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));

    public static string GetMd5(string text) => ConvertUtil.StrMd5Build(text);
}
