using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>The frames of a recorded battle, in order: a replay.</summary>
[ProtoContract(Name = nameof(FightOutputList))]
public sealed class FightOutputList : ProtoMessage
{
    [ProtoMember(1)]
    public List<SyncFrameEventData> eventList { get; } = [];
}
