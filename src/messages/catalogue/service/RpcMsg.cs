/*
 * Describes a remote call by module, function and textual arguments, with msg_time_id linking it
 * to its RpcMsgRet. The three required strings must be set before serialization.
 */
using System.ComponentModel;
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A call from one server into a module of another.</summary>
[ProtoContract(Name = nameof(RpcMsg))]
public sealed class RpcMsg : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int server_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int msg_time_id { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public string? module_name { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public string? func_name { get; set; }

    [ProtoMember(5, IsRequired = true)]
    public string? args { get; set; }

    [ProtoMember(6, IsRequired = true)]
    public int my_server_id { get; set; }

    /// <summary>
    /// The declared default equals the initializer, so an untouched name is not sent and reads back
    /// unchanged.
    /// </summary>
    [ProtoMember(7), DefaultValue("")]
    public string instance_name { get; set; } = "";

    [ProtoMember(8)]
    public bool need_ret { get; set; }

    /// <summary>
    /// Stays in step with the required strings above.
    /// </summary>
    [ProtoBeforeSerialization]
    private void CheckRequired()
    {
        Require(module_name);
        Require(func_name);
        Require(args);
    }
}
