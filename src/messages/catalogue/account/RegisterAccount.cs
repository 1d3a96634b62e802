/*
 * Carries a registration request as one string body, without which serializing fails.
 */
using Lanes.Messages;
using ProtoBuf;

namespace CL2MSMsg;

/// <summary>Asks for a new account.</summary>
[ProtoContract(Name = nameof(RegisterAccount))]
public sealed class RegisterAccount : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public string? msg_body { get; set; }

    [ProtoMember(2)]
    public int client_id { get; set; }

    /// <summary>
    /// Throws InvalidOperationException naming msg_body when it is null.
    /// </summary>
    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(msg_body);
}
