/*
 * Has the same layout as ClientResponse, but travels the other way, from the client identified by
 * client_id.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A client's request, forwarded to its battle server.</summary>
[ProtoContract(Name = nameof(FightRequest))]
public sealed class FightRequest : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int client_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int msg_id { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public string? msg_body { get; set; }

    /// <summary>
    /// A null body would otherwise vanish from the output.
    /// </summary>
    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(msg_body);
}
