/*
 * Serves as an entry of ShowMagicList; index is required, so slot 0 is written too.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A revealed magic and its slot.</summary>
[ProtoContract(Name = nameof(ShowMagic))]
public sealed class ShowMagic : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int magic_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int index { get; set; }
}
