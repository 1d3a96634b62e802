using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>One server introducing itself to another.</summary>
[ProtoContract(Name = nameof(ServerLogin))]
public sealed class ServerLogin : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int server_id { get; set; }
}
