/*
 * Answers a login with a result code that is written even when it is 0.
 */
using Lanes.Messages;
using ProtoBuf;

namespace CL2MSMsg;

/// <summary>The answer to <see cref="AccountLogin"/>.</summary>
[ProtoContract(Name = nameof(AccountLoginRet))]
public sealed class AccountLoginRet : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int ret_code { get; set; }

    /// <summary>
    /// Not required, so 0 is left off the wire and reads back as 0.
    /// </summary>
    [ProtoMember(2)]
    public long uid { get; set; }

    [ProtoMember(3)]
    public int client_id { get; set; }

    [ProtoMember(4)]
    public long time_stamp { get; set; }
}
