namespace Engine.Config.ExcelTranslator;

/// <summary>How each <see cref="ValueType"/> is named and stored.</summary>
public static class ValueTypeExtensions
{
    /// <summary>An array type's code lies this far above its element's.</summary>
    internal const int ArrayOffset = ValueType.Int32Array - ValueType.Int32;

    private static readonly string[] names =
    [
        "int",
        "bool",
        "float",
        "string",
        "int[]",
        "bool[]",
        "float[]",
        "string[]",
    ];

    extension(ValueType type)
    {
        public bool IsArray => type >= ValueType.Int32Array;

        public ValueType Element => type.IsArray ? type - ArrayOffset : type;

        /// <summary>The name in a sheet source's header, which is also the C# type of the row's field.</summary>
        public string TypeName => names[(int)type.Known()];

        /// <summary>The fewest bytes that a value takes: a number, a length or a count, or one byte for a flag.</summary>
        internal int SmallestSize => type == ValueType.Bool ? sizeof(bool) : sizeof(int);

        internal ValueType Known() =>
            Enum.IsDefined(type)
                ? type
                : throw new InvalidDataException($"ExcelTranslatorBuffer.OutDynamicValue() 不存在的类型！ {(int)type}");
    }
}
