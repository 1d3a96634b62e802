/*
 * Returns a call's result as text, matched to the call by msg_time_id, which the replying side
 * must copy unchanged.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>The answer to the <see cref="RpcMsg"/> with the same <c>msg_time_id</c>.</summary>
[ProtoContract(Name = nameof(RpcMsgRet))]
public sealed class RpcMsgRet : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int server_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int msg_time_id { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public string? result { get; set; }

    /// <summary>
    /// A null result would be dropped silently, so it is checked first.
    /// </summary>
    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(result);
}
