/*
 * Decodes protobuf wire bytes into Lua tables on one stack. PushMessage first lays out a table
 * with defaults, then Fill reads key after key and passes each known field to ReadSingle or
 * ReadElements, which come back to Fill for nested messages. The table being filled must be on top
 * whenever Fill reads a key, so each helper removes what it pushed.
 */
using static Google.Protobuf.Reflection.FieldDescriptorProto.Type;

namespace Lanes.Scripting;

/// <summary>Builds the Lua table of an encoded message. Unknown fields are skipped.</summary>
internal sealed class ProtoDecoder(LuaStack stack)
{
    /// <summary>
    /// Counts the Fill calls that are still open, so sibling messages do not add up.
    /// </summary>
    private int _depth;

    public void PushMessage(ProtoMessageType type, ReadOnlySpan<byte> bytes)
    {
        PushBlank(type);
        Fill(type, bytes);
    }

    /// <summary>
    /// Repeated fields get an empty list at once, which ReadElements relies on. A default pushed as
    /// nil creates no entry.
    /// </summary>
    private void PushBlank(ProtoMessageType type)
    {
        stack.PushTable(fields: type.Fields.Length);
        foreach (ProtoField field in type.Fields)
        {
            stack.PushText(field.Name);
            if (field.IsRepeated)
                stack.PushTable();
            else
                stack.PushAny(field.Default);
            stack.RawSet(-3);
        }
    }

    /// <summary>Reads fields into the table on top.</summary>
    private void Fill(ProtoMessageType type, ReadOnlySpan<byte> bytes)
    {
        if (++_depth > ProtoModule.MaxDepth)
            throw new InvalidDataException("messages are nested too deeply");
        stack.Reserve(8);

        for (var reader = new WireReader(bytes); !reader.AtEnd; )
        {
            (long tag, WireType wireType) = reader.ReadKey();
            ProtoField? field = type.FieldOf(tag);
            // A known field with an unsuitable wire type falls through to Skip, like an unknown
            // one.
            if (field is { IsRepeated: true } && (wireType == field.WireType || wireType == WireType.Delimited))
                ReadElements(field, wireType, ref reader);
            else if (field is not null && wireType == field.WireType)
                ReadSingle(type, field, ref reader);
            else
                reader.Skip(wireType);
        }
        _depth--;
    }

    private void ReadSingle(ProtoMessageType type, ProtoField field, ref WireReader reader)
    {
        if (field.Choice is not null)
            ClearRivals(type, field);

        stack.PushText(field.Name);
        if (field.Type != TypeMessage)
        {
            PushValue(field, ref reader);
        }
        else
        {
            // A message that appears twice is merged.
            if (stack.Push(field.Name).RawGet(-3) == LuaType.Nil)
            {
                // Removes the nil that the lookup left, so that the field's name lies directly
                // below the new table.
                stack.Pop();
                PushBlank(field.MessageType);
            }
            // Only the fields present in these bytes change: {a=1} followed by {b=2} gives both.
            Fill(field.MessageType, reader.ReadDelimited());
        }
        stack.RawSet(-3);
    }

    /// <summary>
    /// Of a group with the same Choice, the member read last remains. The chosen field is spared so
    /// that a message arriving in two pieces can still merge.
    /// </summary>
    private void ClearRivals(ProtoMessageType type, ProtoField chosen)
    {
        foreach (ProtoField rival in type.Fields.Where(field => field != chosen && field.Choice == chosen.Choice))
            stack.Push(rival.Name).Push<object?>(null).RawSet(-3);
    }

    /// <summary>Numbers may come packed or one by one, whatever the schema says.</summary>
    private void ReadElements(ProtoField field, WireType wireType, ref WireReader reader)
    {
        stack.Push(field.Name).RawGet(-2);
        // Strings and messages are delimited by nature, so they match here, one element per
        // record. Only numbers reach the packed branch, where a varint payload of 1, 2, 3 appends
        // three elements.
        if (wireType == field.WireType)
        {
            Append(field, ref reader);
        }
        else
        {
            for (var run = new WireReader(reader.ReadDelimited()); !run.AtEnd; )
                Append(field, ref run);
        }
        stack.Pop();
    }

    private void Append(ProtoField field, ref WireReader reader)
    {
        PushValue(field, ref reader);
        // The length is taken with the new value already on top, hence the list at -2; a list of 3
        // stores at 4.
        stack.RawSet(-2, stack.Length(-2) + 1);
    }

    private void PushValue(ProtoField field, ref WireReader reader)
    {
        if (field.Type == TypeMessage)
            PushMessage(field.MessageType, reader.ReadDelimited());
        else if (field.WireType == WireType.Delimited)
            stack.PushBytes(reader.ReadDelimited());
        else
            PushNumber(field, reader.ReadNumber(field.WireType));
    }

    /// <summary>
    /// A negative int32 arrives sign-extended to 64 bits, and the cast keeps the low 32. The sint
    /// types are zigzag coded: 3 gives 1 ^ -1 = -2, and 4 gives 2. An unsigned 64-bit value above
    /// the long range wraps to a negative integer.
    /// </summary>
    private void PushNumber(ProtoField field, ulong bits) =>
        _ = field.Type switch
        {
            TypeBool => stack.Push(bits != 0),
            TypeFloat => stack.Push(BitConverter.UInt32BitsToSingle((uint)bits)),
            TypeDouble => stack.Push(BitConverter.UInt64BitsToDouble(bits)),
            TypeInt32 or TypeSfixed32 or TypeEnum => stack.Push((int)bits),
            TypeUint32 => stack.Push((long)(uint)bits),
            TypeSint32 or TypeSint64 => stack.Push((long)(bits >> 1) ^ -(long)(bits & 1)),
            _ => stack.Push((long)bits),
        };
}
