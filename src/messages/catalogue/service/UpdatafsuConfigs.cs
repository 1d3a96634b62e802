using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>Asks a battle server to reload its sheets.</summary>
[ProtoContract(Name = nameof(UpdatafsuConfigs))]
public sealed class UpdatafsuConfigs : ProtoMessage
{
    [ProtoMember(1)]
    public int flag { get; set; }
}
