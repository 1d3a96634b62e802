using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>The commands of a recorded battle, in order.</summary>
[ProtoContract(Name = nameof(FightInputList))]
public sealed class FightInputList : ProtoMessage
{
    [ProtoMember(1)]
    public List<FightEvent> eventList { get; } = [];
}
