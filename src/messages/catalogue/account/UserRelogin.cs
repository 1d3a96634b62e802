/*
 * Asks to resume a session by account number and key, both required on the wire.
 */
using System.ComponentModel;
using Lanes.Messages;
using ProtoBuf;

namespace CL2MSMsg;

/// <summary>Resumes a login with the key from <see cref="RefreshRandomKey"/>.</summary>
[ProtoContract(Name = nameof(UserRelogin))]
public sealed class UserRelogin : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public long uid { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public string? random_key { get; set; }

    [ProtoMember(3)]
    public int client_id { get; set; }

    [ProtoMember(4)]
    public int recv_serial_id { get; set; }

    [ProtoMember(5), DefaultValue("")]
    public string client_ip { get; set; } = "";

    /// <summary>
    /// Checks the key alone, since uid cannot be null: one left unset is written as 0 and raises no
    /// error.
    /// </summary>
    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(random_key);
}
