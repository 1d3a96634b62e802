/*
 * Condenses one player's battle into scalar totals and three id lists; EndFight sends these beside
 * the fuller FightStatData.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>One player's line in the summary of a battle.</summary>
[ProtoContract(Name = nameof(FightSumData))]
public sealed class FightSumData : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int player_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int battle_power { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public int breakout_gold { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public int kill_gold { get; set; }

    /// <summary>
    /// An empty list sends nothing, so a reader sees an empty list, not null.
    /// </summary>
    [ProtoMember(5)]
    public List<int> science_id { get; } = [];

    [ProtoMember(6)]
    public List<int> magic_id { get; } = [];

    [ProtoMember(7)]
    public List<int> card_id { get; } = [];

    /// <summary>
    /// From here on a zero count is omitted and reads back as 0, unlike tags 1 to 4.
    /// </summary>
    [ProtoMember(8)]
    public int assist_count { get; set; }

    [ProtoMember(9)]
    public int breakout_talent_gold { get; set; }

    [ProtoMember(10)]
    public int build_talent_count { get; set; }

    [ProtoMember(11)]
    public int magic_talent_count { get; set; }
}
