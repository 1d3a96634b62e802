using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>Another player's magic slots, for a spectator. <c>actor_id</c> is a player id.</summary>
[ProtoContract(Name = nameof(OtherMagicState))]
public sealed class OtherMagicState : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int actor_id { get; set; }

    [ProtoMember(2)]
    public List<MagicState> magic_list { get; } = [];
}
