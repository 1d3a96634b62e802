using System.Buffers.Binary;
using System.Text;

namespace Engine.Config.ExcelTranslator;

public sealed partial class ExcelTranslatorBuffer
{
    public void Out(out bool value) => value = ReadBool();

    public void Out(out int value) => value = ReadInt32();

    public void Out(out float value) => value = ReadFloat();

    public void Out(out string value) => value = ReadString();

    public void Out(out bool[] values) => values = ReadArray(ValueType.Bool, ReadBool);

    public void Out(out int[] values) => values = ReadArray(ValueType.Int32, ReadInt32);

    public void Out(out float[] values) => values = ReadArray(ValueType.Float, ReadFloat);

    public void Out(out string[] values) => values = ReadArray(ValueType.String, ReadString);

    /// <summary>Reads one cell as the raw bytes of its elements; a scalar cell has one.</summary>
    public void Out(ValueType valueType, out IReadOnlyList<byte[]> cell)
    {
        ValueType element = valueType.Known().Element;
        cell = valueType.IsArray ? ReadArray(element, ReadElement) : [ReadElement()];

        byte[] ReadElement() => Take(element == ValueType.String ? ReadInt32() : element.SmallestSize).ToArray();
    }

    /// <summary>Reads one cell as the value that a row's field holds.</summary>
    internal object OutDynamicValue(ValueType valueType) =>
        valueType.Known() switch
        {
            ValueType.Int32 => ReadInt32(),
            ValueType.Bool => ReadBool(),
            ValueType.Float => ReadFloat(),
            ValueType.String => ReadString(),
            ValueType.Int32Array => ReadArray(ValueType.Int32, ReadInt32),
            ValueType.BoolArray => ReadArray(ValueType.Bool, ReadBool),
            ValueType.FloatArray => ReadArray(ValueType.Float, ReadFloat),
            _ => ReadArray(ValueType.String, ReadString),
        };

    private bool ReadBool() => Take(sizeof(bool))[0] != 0;

    private int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(sizeof(int)));

    private float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(sizeof(float)));

    private string ReadString() => Encoding.UTF8.GetString(Take(ReadInt32()));

    private T[] ReadArray<T>(ValueType element, Func<T> read)
    {
        int count = ReadInt32();
        Require(count, element.SmallestSize);
        var values = new T[count];
        for (int i = 0; i < count; i++)
            values[i] = read();
        return values;
    }
}
