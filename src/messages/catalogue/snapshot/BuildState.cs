using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A building on a lane slot.</summary>
[ProtoContract(Name = nameof(BuildState))]
public sealed class BuildState : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int actorID { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int dataID { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public int ownplayerID { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public int placeID { get; set; }

    /// <summary>The player who paid for it.</summary>
    [ProtoMember(5)]
    public int buildplayerID { get; set; }

    /// <summary>1 when built, 0 while under construction.</summary>
    [ProtoMember(6, IsRequired = true)]
    public int is_created { get; set; }
}
