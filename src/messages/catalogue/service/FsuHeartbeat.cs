using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A battle server's sign of life, with the number of battles it runs.</summary>
[ProtoContract(Name = nameof(FsuHeartbeat))]
public sealed class FsuHeartbeat : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int fight_num { get; set; }
}
