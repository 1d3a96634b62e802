using Lanes.Messages;
using ProtoBuf;

namespace CL2MSMsg;

/// <summary>A client's sign of life to the account server.</summary>
[ProtoContract(Name = nameof(HeartBeat))]
public sealed class HeartBeat : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public float time { get; set; }

    [ProtoMember(2)]
    public int client_id { get; set; }
}
