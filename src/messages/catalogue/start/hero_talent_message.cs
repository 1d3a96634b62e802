/*
 * Ties a hero id and step to a talent id and status, as a flat protobuf record that UserData
 * repeats in hero_talent_list.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>One talent of one of a player's heroes.</summary>
[ProtoContract(Name = nameof(hero_talent_message))]
public sealed class hero_talent_message : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int hero_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int hero_step { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public int talent_id { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public int talent_status { get; set; }
}
