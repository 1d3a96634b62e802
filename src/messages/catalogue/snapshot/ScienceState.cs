using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>An active talent; <c>times</c> is the number of uses left.</summary>
[ProtoContract(Name = nameof(ScienceState))]
public sealed class ScienceState : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int science_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int buy_round { get; set; }

    [ProtoMember(3)]
    public int times { get; set; }
}
