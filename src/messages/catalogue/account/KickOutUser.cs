using Lanes.Messages;
using ProtoBuf;

namespace CL2MSMsg;

/// <summary>Tells a client that its login has ended.</summary>
[ProtoContract(Name = nameof(KickOutUser))]
public sealed class KickOutUser : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int flag { get; set; }

    [ProtoMember(2)]
    public int client_id { get; set; }

    [ProtoMember(3)]
    public long time_stamp { get; set; }
}
