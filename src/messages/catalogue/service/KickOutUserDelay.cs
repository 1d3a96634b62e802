using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>Asks a server to drop a client after a grace period.</summary>
[ProtoContract(Name = nameof(KickOutUserDelay))]
public sealed class KickOutUserDelay : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int client_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int reason { get; set; }
}
