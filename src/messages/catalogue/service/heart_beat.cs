using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>The client's once-a-second sign of life; <c>time</c> is its running time in milliseconds.</summary>
[ProtoContract(Name = nameof(heart_beat))]
public sealed class heart_beat : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public float time { get; set; }
}
