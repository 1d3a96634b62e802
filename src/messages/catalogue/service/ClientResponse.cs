/*
 * Wraps a message id and its text body, addressed by client_id where ClientRequest uses uid.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>An answer on its way back to a client.</summary>
[ProtoContract(Name = nameof(ClientResponse))]
public sealed class ClientResponse : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int client_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int msg_id { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public string? msg_body { get; set; }

    /// <summary>
    /// Runs before writing, since the serializer omits null strings.
    /// </summary>
    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(msg_body);
}
