using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>Asks a server to drop a client at once.</summary>
[ProtoContract(Name = nameof(KickOutUser))]
public sealed class KickOutUser : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int client_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int reason { get; set; }
}
