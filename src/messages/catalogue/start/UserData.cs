using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>What one player brings into a battle.</summary>
[ProtoContract(Name = nameof(UserData))]
public sealed class UserData : ProtoMessage
{
    [ProtoMember(1)]
    public long uid { get; set; }

    /// <summary>The player's seat among the battle's start records.</summary>
    [ProtoMember(2, IsRequired = true)]
    public int order { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public king_message? king_data { get; set; }

    [ProtoMember(4)]
    public List<magic_messgage> magic_list { get; } = [];

    [ProtoMember(5)]
    public List<building_messgage> building_list { get; } = [];

    [ProtoMember(6)]
    public List<int> science_list { get; } = [];

    [ProtoMember(7)]
    public int player_id { get; set; }

    [ProtoMember(8)]
    public int player_type { get; set; }

    /// <summary>A prepared hand, for the random-card mode.</summary>
    [ProtoMember(9)]
    public List<int> hand_card { get; } = [];

    /// <summary>In stage and boss modes, the enemy god's hit points: a ratio, maximum or current value.</summary>
    [ProtoMember(10)]
    public int hp_ratio { get; set; }

    [ProtoMember(11)]
    public ai_message? ai_data { get; set; }

    [ProtoMember(12)]
    public List<int> science_theme_list { get; } = [];

    [ProtoMember(13)]
    public List<int> magic_theme_list { get; } = [];

    [ProtoMember(14)]
    public int season_theme_id { get; set; }

    [ProtoMember(15)]
    public List<int> fight_buff { get; } = [];

    [ProtoMember(16)]
    public List<int> be_banned_hero_list { get; } = [];

    [ProtoMember(17)]
    public List<magic_effect_messgage> magic_effect_list { get; } = [];

    [ProtoMember(18)]
    public List<hero_talent_message> hero_talent_list { get; } = [];

    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(king_data);
}
