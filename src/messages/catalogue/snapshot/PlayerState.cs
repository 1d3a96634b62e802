using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A player's battle power and active talents, as the receiver may see them.</summary>
[ProtoContract(Name = nameof(PlayerState))]
public sealed class PlayerState : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int playerID { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int power { get; set; }

    [ProtoMember(3)]
    public List<ScienceState> science_list { get; } = [];
}
