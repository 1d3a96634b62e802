/*
 * Describes a magic card by id, level and number; UserData repeats it in magic_list, and
 * IsRequired makes protobuf-net write zeros too.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>One magic card of a start record.</summary>
[ProtoContract(Name = nameof(magic_messgage))]
public sealed class magic_messgage : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int m_level { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public int m_cur_num { get; set; }
}
