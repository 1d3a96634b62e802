using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A sign of life between servers. The client sends <see cref="heart_beat"/> instead.</summary>
[ProtoContract(Name = nameof(HeartBeat))]
public sealed class HeartBeat : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public float time { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int now_num { get; set; }
}
