/*
 * Wraps a message id and its text body with the uid of the user it concerns.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A user's request, forwarded between servers.</summary>
[ProtoContract(Name = nameof(ClientRequest))]
public sealed class ClientRequest : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int uid { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int msg_id { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public string? msg_body { get; set; }

    /// <summary>
    /// IsRequired alone would let a null body be skipped silently.
    /// </summary>
    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(msg_body);
}
