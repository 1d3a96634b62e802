/*
 * Answers a registration with a required result code, sent even when 0, and an optional client
 * number.
 */
using Lanes.Messages;
using ProtoBuf;

namespace CL2MSMsg;

/// <summary>The answer to <see cref="RegisterAccount"/>.</summary>
[ProtoContract(Name = nameof(RegisterAccountRet))]
public sealed class RegisterAccountRet : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int ret_code { get; set; }

    [ProtoMember(2)]
    public int client_id { get; set; }
}
