using System.Buffers.Binary;
using System.Text;

namespace Engine.Config.ExcelTranslator;

// Numbers are little-endian; a text is its byte length and its UTF-8 bytes; an array is its count and its elements.
public sealed partial class ExcelTranslatorBuffer
{
    public void In(bool value) => Reserve(sizeof(bool))[0] = value ? (byte)1 : (byte)0;

    public void In(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(sizeof(int)), value);

    public void In(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(sizeof(float)), value);

    public void In(string value) => InElement(ValueType.String, Encoding.UTF8.GetBytes(value));

    public void In(bool[] values) => InArray(values, In);

    public void In(int[] values) => InArray(values, In);

    public void In(float[] values) => InArray(values, In);

    public void In(string[] values) => InArray(values, In);

    /// <summary>Writes one cell from the raw bytes of its elements.</summary>
    public void In(ValueType valueType, IReadOnlyList<byte[]> cell)
    {
        if (valueType.Known().IsArray)
            In(cell.Count);
        foreach (byte[] element in cell)
            InElement(valueType.Element, element);
    }

    private void InElement(ValueType type, byte[] element)
    {
        if (type == ValueType.String)
            In(element.Length);
        _Write(element, element.Length);
    }

    private void InArray<T>(T[] values, Action<T> write)
    {
        In(values.Length);
        Array.ForEach(values, write);
    }
}
