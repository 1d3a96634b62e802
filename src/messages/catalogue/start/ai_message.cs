using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>The strength of an AI player.</summary>
[ProtoContract(Name = nameof(ai_message))]
public sealed class ai_message : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int score { get; set; }
}
