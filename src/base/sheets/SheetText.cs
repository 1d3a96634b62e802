using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Misc;

namespace Engine.Config.ExcelTranslator;

/// <summary>
/// How values and names are written in a sheet's text views. An escape that is valid in the view's language passes
/// through, so that a cell may hold backslash-n; anything else that could end or spoil the literal is escaped.
/// </summary>
internal static partial class SheetText
{
    private const string Unsafe = """|["\\\x00-\x1F]""";

    public static string Of(ValueType element, byte[] bytes) =>
        element switch
        {
            ValueType.Int32 => BinaryPrimitives.ReadInt32LittleEndian(bytes).ToString(CultureInfo.InvariantCulture),
            ValueType.Bool => bytes[0] != 0 ? "True" : "False",
            ValueType.Float => ConvertUtil.FloatToString(BinaryPrimitives.ReadSingleLittleEndian(bytes)),
            _ => Encoding.UTF8.GetString(bytes),
        };

    public static string JsonString(string text) => Quote(text, JsonEscapeOrUnsafe, control => $"\\u{control:x4}");

    public static string LuaString(string text) => Quote(text, LuaEscapeOrUnsafe, control => $"\\x{control:x2}");

    public static string LuaValue(ValueType element, byte[] bytes) =>
        (element, Of(element, bytes)) switch
        {
            (ValueType.String, var text) => LuaString(text),
            (ValueType.Bool, var text) => text.ToLowerInvariant(),
            (_, "NaN") => "0/0",
            (_, "Infinity") => "1/0",
            (_, "-Infinity") => "-1/0",
            (_, var number) => number,
        };

    /// <summary>Whether Lua reads the text, blanks around it aside, as one name.</summary>
    public static bool IsLuaName(string text) => LuaName.IsMatch(text);

    private static string Quote(string text, Regex escapeOrUnsafe, Func<int, string> escapeControl)
    {
        string body = escapeOrUnsafe.Replace(
            text,
            match =>
                match.Value switch
                {
                    "\"" or "\\" => "\\" + match.Value,
                    "\n" => "\\n",
                    "\r" => "\\r",
                    "\t" => "\\t",
                    [var control] => escapeControl(control),
                    var validEscape => validEscape,
                }
        );
        return $"\"{body}\"";
    }

    // Half of a surrogate pair is no valid escape: JSON readers refuse it.
    [GeneratedRegex(
        """\\(["\\/bfnrt]|u(?i:(?!d[89a-f])[0-9a-f]{4})|u(?i:d[89ab][0-9a-f]{2})\\u(?i:d[c-f][0-9a-f]{2}))""" + Unsafe
    )]
    private static partial Regex JsonEscapeOrUnsafe { get; }

    [GeneratedRegex(
        """\\(["'\\abfnrtvz]|\r\n?|\n\r?|x[0-9a-fA-F]{2}|u\{[0-7]?[0-9a-fA-F]{1,7}\}"""
            + "|25[0-5]|2[0-4][0-9]|[01][0-9]{2}|[0-9]{1,2}(?![0-9]))"
            + Unsafe
    )]
    private static partial Regex LuaEscapeOrUnsafe { get; }

    [GeneratedRegex(
        @"^ *(?!(and|break|do|else|elseif|end|false|for|function|goto|if|in|local|nil|not|or|repeat|return|then|true"
            + @"|until|while)\b)[A-Za-z_][A-Za-z0-9_]* *\z"
    )]
    private static partial Regex LuaName { get; }
}
