/*
 * Records one god area inside SyncBattleState, with identity and grade in the required members and
 * strength in the optional ones.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>The grade and strength of one god area.</summary>
[ProtoContract(Name = nameof(DiamondState))]
public sealed class DiamondState : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int actor_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int diamond_id { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public int group { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public int map_type { get; set; }

    [ProtoMember(5, IsRequired = true)]
    public int upgrade_frame { get; set; }

    [ProtoMember(6, IsRequired = true)]
    public int level { get; set; }

    /// <summary>
    /// This and the members below are omitted at zero: with max_hp 500 and cur_hp 0, only max_hp is
    /// sent, and cur_hp reads back as 0.
    /// </summary>
    [ProtoMember(7)]
    public int maxhp_ratio { get; set; }

    [ProtoMember(8)]
    public int atk_ratio { get; set; }

    [ProtoMember(9)]
    public float max_hp { get; set; }

    [ProtoMember(10)]
    public float cur_hp { get; set; }
}
