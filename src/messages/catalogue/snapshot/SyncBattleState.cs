using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>Everything that one player's client needs to rebuild a running battle after a reconnect.</summary>
[ProtoContract(Name = nameof(SyncBattleState))]
public sealed class SyncBattleState : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int fight_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int uid { get; set; }

    [ProtoMember(3)]
    public List<PlayerState> player_state { get; } = [];

    [ProtoMember(4)]
    public List<ActorState> actor_state { get; } = [];

    [ProtoMember(5)]
    public List<int> hand_card { get; } = [];

    [ProtoMember(6)]
    public List<MagicState> magic_list { get; } = [];

    [ProtoMember(7, IsRequired = true)]
    public int frame_count { get; set; }

    [ProtoMember(8, IsRequired = true)]
    public int gold { get; set; }

    [ProtoMember(9)]
    public List<BuildState> build_list { get; } = [];

    [ProtoMember(10)]
    public List<RunningMagic> run_magic { get; } = [];

    [ProtoMember(11)]
    public List<ShowMagicList> show_magic { get; } = [];

    /// <summary>State records and events that restore the receiver's panels.</summary>
    [ProtoMember(12)]
    public List<SyncEvent> fight_event { get; } = [];

    /// <summary>The frame of the receiver's hand refresh.</summary>
    [ProtoMember(13, IsRequired = true)]
    public int refresh_rd { get; set; }

    [ProtoMember(14)]
    public List<DiamondState> diamond_state { get; } = [];

    [ProtoMember(15)]
    public List<OtherMagicState> other_magic_list { get; } = [];
}
