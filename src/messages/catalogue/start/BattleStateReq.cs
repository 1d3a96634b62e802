/*
 * Identifies the battle, player and user whose state is wanted; the four numbers are required, so
 * zeros are sent rather than left out.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>Asks for a <see cref="SyncBattleState"/>.</summary>
[ProtoContract(Name = nameof(BattleStateReq))]
public sealed class BattleStateReq : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int fight_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int player_id { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public int uid { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public int player_fight_type { get; set; }
}
