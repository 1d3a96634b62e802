/*
 * Carries only events and other players' magic slots for one battle and user, without the actor,
 * building and hand lists of SyncBattleState.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>The reduced snapshot that a spectator gets.</summary>
[ProtoContract(Name = nameof(SyncBattleStateForWatcher))]
public sealed class SyncBattleStateForWatcher : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int fight_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int uid { get; set; }

    [ProtoMember(3)]
    public List<SyncEvent> fight_event { get; } = [];

    [ProtoMember(4)]
    public List<OtherMagicState> other_magic_list { get; } = [];
}
