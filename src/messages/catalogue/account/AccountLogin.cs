/*
 * Carries a login request as one string body, which must be set before the message is serialized.
 */
using System.ComponentModel;
using Lanes.Messages;
using ProtoBuf;

namespace CL2MSMsg;

/// <summary>Logs an account in.</summary>
[ProtoContract(Name = nameof(AccountLogin))]
public sealed class AccountLogin : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public string? msg_body { get; set; }

    [ProtoMember(2)]
    public int client_id { get; set; }

    [ProtoMember(3), DefaultValue("")]
    public string client_ip { get; set; } = "";

    /// <summary>
    /// Runs before each write: a null body throws, an empty one passes.
    /// </summary>
    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(msg_body);
}
