using Lanes.Messages;

namespace NetworkLib;

// A payload has no tags: both sides know its argument types from the type of its event or command.
public static partial class MsgFormat
{
    private static readonly PayloadWriter Payload = new();

    /// <summary>Encodes the list and gives it back to the pool. Allocates only the result. Main thread only.</summary>
    public static byte[] NetListToBytes(NetList? list, ReadOnlySpan<DataType> types) => Encode(list, types).ToArray();

    /// <summary>Like <see cref="NetListToBytes"/>, into a buffer that the next payload overwrites.</summary>
    public static ReadOnlySpan<byte> Encode(NetList? list, ReadOnlySpan<DataType> types)
    {
        if (list is null)
            return [];

        Payload.Clear();
        for (int i = 0; i < types.Length; i++)
            Payload.Write(types[i], list, i);
        list.Dispose();
        return Payload.Written;
    }

    /// <summary>
    /// Decodes a payload into a pooled list of the values that its types carry, which the caller disposes. Surplus bytes
    /// are ignored.
    /// </summary>
    /// <exception cref="InvalidDataException">The payload is shorter than its types need.</exception>
    public static NetList BytesToNetList(ReadOnlySpan<byte> bytes, ReadOnlySpan<DataType> types)
    {
        NetList list = NetList.Get();
        try
        {
            var reader = new PayloadReader(bytes);
            // A type that carries nothing gives no value, and those after it close up: the commands' fields are read
            // by their order among the values, and the presentation's own event decoder reads them the same way.
            foreach (DataType type in types)
            {
                NetVariant value = reader.Read(type);
                if (value.IsValid())
                    list.Append(value);
            }
            return list;
        }
        catch (InvalidDataException)
        {
            list.Dispose();
            throw;
        }
    }
}
