using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>Tells a server that a client's connection has ended.</summary>
[ProtoContract(Name = nameof(ClientClosed))]
public sealed class ClientClosed : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int client_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int uid { get; set; }
}
