/*
 * Carries six required settings and an optional client number, all plain integers, so there is
 * nothing to check for null before writing.
 */
using Lanes.Messages;
using ProtoBuf;

namespace CL2MSMsg;

/// <summary>The delay thresholds and intervals that the server wants the client to use.</summary>
[ProtoContract(Name = nameof(PushNetworkConfig))]
public sealed class PushNetworkConfig : ProtoMessage
{
    /// <summary>
    /// Required, so a 0 is still written; a setting never assigned therefore goes out as 0, without
    /// an error.
    /// </summary>
    [ProtoMember(1, IsRequired = true)]
    public int ShowDelayTipInFighting { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int ShowDelayTipOutFighting { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public int OvertimeInFighting { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public int OvertimeOutFighting { get; set; }

    [ProtoMember(5, IsRequired = true)]
    public int ReconnectInterval { get; set; }

    [ProtoMember(6, IsRequired = true)]
    public int HeartBeatInterval { get; set; }

    [ProtoMember(7)]
    public int client_id { get; set; }
}
