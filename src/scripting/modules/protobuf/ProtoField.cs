using System.Globalization;
using Google.Protobuf.Reflection;
using static Google.Protobuf.Reflection.FieldDescriptorProto.Type;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Type;

namespace Lanes.Scripting;

/// <summary>One field of a loaded message.</summary>
internal sealed class ProtoField(FieldDescriptorProto declared, string owner, ProtoSchema schema)
{
    public string Name => declared.Name;

    public int Tag => declared.Number;

    public FieldType Type => declared.type;

    public bool IsRequired => declared.label == FieldDescriptorProto.Label.LabelRequired;

    public bool IsRepeated => declared.label == FieldDescriptorProto.Label.LabelRepeated;

    public bool IsPacked => IsRepeated && declared.Options?.Packed == true;

    /// <summary>The group of fields of which at most one is set, if this field is in one.</summary>
    public int? Choice => declared.ShouldSerializeOneofIndex() ? declared.OneofIndex : null;

    public ProtoMessageType MessageType => schema.Message(declared.TypeName);

    public Dictionary<string, int> EnumValues => schema.Enum(declared.TypeName);

    public WireType WireType =>
        Type switch
        {
            TypeFloat or TypeFixed32 or TypeSfixed32 => WireType.Fixed32,
            TypeDouble or TypeFixed64 or TypeSfixed64 => WireType.Fixed64,
            TypeString or TypeBytes or TypeMessage => WireType.Delimited,
            _ => WireType.Varint,
        };

    /// <summary>What the field reads as when a message leaves it out. Null for a message and within a choice.</summary>
    public object? Default =>
        Type == TypeMessage || Choice is not null ? null : field ??= ParseDefault(declared.DefaultValue);

    public override string ToString() => $"{owner}.{Name}";

    private static double ParseReal(string text) =>
        text switch
        {
            "" => 0,
            "inf" => double.PositiveInfinity,
            "-inf" => double.NegativeInfinity,
            _ => double.Parse(text, CultureInfo.InvariantCulture),
        };

    /// <summary>The parser hands a bytes default on with its C escapes.</summary>
    private static byte[] ParseBytes(string text) =>
        System.Text.Encoding.Latin1.GetBytes(System.Text.RegularExpressions.Regex.Unescape(text));

    private object ParseDefault(string text) =>
        Type switch
        {
            TypeString => text,
            TypeBytes => ParseBytes(text),
            TypeBool => text == "true",
            TypeFloat or TypeDouble => ParseReal(text),
            TypeEnum => text == "" ? EnumValues.Values.FirstOrDefault() : EnumValues[text],
            _ => text == "" ? 0L : (long)Int128.Parse(text, CultureInfo.InvariantCulture),
        };
}
