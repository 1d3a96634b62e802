/*
 * Gathers one player's results, with the nested counters in fight_stat and mvp_stat and the
 * per-item records in lists. EndFight holds these messages in two lists, one for human players and
 * one for AI players. Fill fight_stat before serializing, because a hook checks it first; mvp_stat
 * may stay null.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>One player's statistics in the end-of-battle report.</summary>
[ProtoContract(Name = nameof(FightStatData))]
public sealed partial class FightStatData : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int player_id { get; set; }

    [ProtoMember(2)]
    public int hero_id { get; set; }

    /// <summary>Battle power.</summary>
    [ProtoMember(3, IsRequired = true)]
    public int productivity { get; set; }

    /// <summary>
    /// The list has no setter: callers and the serializer add to this instance, and an empty list
    /// sends nothing.
    /// </summary>
    [ProtoMember(4)]
    public List<build_message> base_building_list { get; } = [];

    [ProtoMember(5)]
    public List<build_message> update_building_list { get; } = [];

    [ProtoMember(6)]
    public List<MagicData> magic_list { get; } = [];

    [ProtoMember(7, IsRequired = true)]
    public int is_first_blood { get; set; }

    [ProtoMember(8)]
    public List<int> achievement { get; } = [];

    /// <summary>
    /// Starts as null and must be assigned, even when its counters are zero.
    /// </summary>
    [ProtoMember(9, IsRequired = true)]
    public FightStatMessage? fight_stat { get; set; }

    [ProtoMember(10)]
    public MvpStatMessage? mvp_stat { get; set; }

    [ProtoMember(11)]
    public List<int> title_list { get; } = [];

    /// <summary>Each building with the round in which it was gained.</summary>
    [ProtoMember(12)]
    public List<build_message> build_stat_list { get; } = [];

    [ProtoMember(13)]
    public List<MagicData> magic_stat_list { get; } = [];

    /// <summary>The earned titles folded into one number.</summary>
    [ProtoMember(14, IsRequired = true)]
    public long fight_title { get; set; }

    /// <summary>Whether the player was judged passive.</summary>
    [ProtoMember(15, IsRequired = true)]
    public bool is_negative { get; set; }

    [ProtoMember(16)]
    public List<science_message> science_list { get; } = [];

    /// <summary>
    /// Zero is left off the wire and reads back as 0.
    /// </summary>
    [ProtoMember(17)]
    public int king_hp { get; set; }

    /// <summary>
    /// The serializer skips a null member even when it is marked required, so the check runs before
    /// writing.
    /// </summary>
    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(fight_stat);
}
