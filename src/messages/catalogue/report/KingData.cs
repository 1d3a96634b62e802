/*
 * Pairs an id with hit points; both are required, so hp 0 is still written explicitly.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A god's remaining hit points.</summary>
[ProtoContract(Name = nameof(KingData))]
public sealed class KingData : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int hp { get; set; }
}
