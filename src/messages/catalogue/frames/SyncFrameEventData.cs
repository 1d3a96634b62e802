using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>The events of one battle frame, in execution order.</summary>
[ProtoContract(Name = nameof(SyncFrameEventData))]
public sealed class SyncFrameEventData : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int fight_id { get; set; }

    [ProtoMember(2)]
    public List<SyncEvent> events { get; } = [];
}
