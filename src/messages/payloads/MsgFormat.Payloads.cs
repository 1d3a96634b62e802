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
    /// Decodes a payload into a pooled list of one value for each type, which the caller disposes. Surplus bytes are
    /// ignored.
    /// </summary>
    /// <exception cref="InvalidDataException">The payload is shorter than its types need.</exception>
    public static NetList BytesToNetList(ReadOnlySpan<byte> bytes, ReadOnlySpan<DataType> types)
    {
        NetList list = NetList.Get();
        try
        {
            var reader = new PayloadReader(bytes);
            // One value for each type, as the writer takes one for each: a type that carries nothing holds an empty
            // value, so that those after it are found at the position where their maker put them.
            foreach (DataType type in types)
                list.Append(reader.Read(type));
            return list;
        }
        catch (InvalidDataException)
        {
            list.Dispose();
            throw;
        }
    }
}
