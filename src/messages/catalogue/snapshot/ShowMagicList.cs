using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>One player's magic as the receiver sees it: all of an ally's, only what an enemy has used.</summary>
[ProtoContract(Name = nameof(ShowMagicList))]
public sealed class ShowMagicList : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int playerID { get; set; }

    [ProtoMember(2)]
    public List<ShowMagic> magic_list { get; } = [];
}
