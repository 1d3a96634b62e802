/*
 * Holds the id and level that UserData carries as king_data, both written even when zero.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>The player's god.</summary>
[ProtoContract(Name = nameof(king_message))]
public sealed class king_message : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int level { get; set; }
}
