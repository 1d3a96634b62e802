using System.Buffers.Binary;
using System.Text;
using Engine.Misc;

namespace Engine.Config.ExcelTranslator;

// From the texts of a sheet's source to the values that are stored.
public sealed partial class TranslatorTable
{
    public const char ElementSeparator = '|';

    public static ValueType StringToValueType(string text)
    {
        string name = text.ToLowerInvariant();
        foreach (ValueType type in Enum.GetValues<ValueType>())
        {
            if (type.TypeName == name)
                return type;
        }
        throw new FormatException("StringToValueType(): 属性的值类型错误!" + name);
    }

    public static ValueType ExcelValueToValueType(string code, bool isArray)
    {
        ValueType element = code switch
        {
            "1" => ValueType.Int32,
            "2" => ValueType.Float,
            "3" => ValueType.Bool,
            _ => ValueType.String,
        };
        return isArray ? element + ValueTypeExtensions.ArrayOffset : element;
    }

    /// <summary>The elements of one cell. A text that does not parse gives 0 or false: check it first if that matters.</summary>
    public static IReadOnlyList<byte[]> StringToByteList(ValueType type, string text)
    {
        try
        {
            if (!Enum.IsDefined(type))
                throw new FormatException($"属性类型[{type}]错误！");
            if (!type.IsArray)
                return [ElementBytes(type, text)];
            return text.Length == 0
                ? []
                : [.. text.Split(ElementSeparator).Select(piece => ElementBytes(type.Element, piece))];
        }
        catch (Exception error)
        {
            throw new FormatException($"属性类型[{type}]错误！Error Msg = {error.Message}", error);
        }
    }

    /// <summary>Whether a cell text is a flag at all: "true" or "false" in any letter case, and nothing around it.</summary>
    public static bool IsFlagText(string text) =>
        IsFlagWord(text, bool.TrueString) || IsFlagWord(text, bool.FalseString);

    private static bool IsFlagWord(string text, string word) => text.Equals(word, StringComparison.OrdinalIgnoreCase);

    private static byte[] ElementBytes(ValueType type, string text)
    {
        if (type == ValueType.String)
            return Encoding.UTF8.GetBytes(text);
        if (type == ValueType.Bool)
            return IsFlagWord(text, bool.TrueString) ? [1] : [0];

        var bytes = new byte[sizeof(int)];
        if (type == ValueType.Int32)
            BinaryPrimitives.WriteInt32LittleEndian(bytes, ConvertUtil.IntConvert(text));
        else
            BinaryPrimitives.WriteSingleLittleEndian(bytes, ConvertUtil.FloatConvert(text));
        return bytes;
    }
}
