/*
 * Carries a battle's start data as the protobuf body that MsgFormat.MsgType registers for the
 * NewFight id, with one UserData per entry of user_list.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>Everything that a server needs to start a battle.</summary>
[ProtoContract(Name = nameof(NewFight))]
public sealed class NewFight : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int fight_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int fight_seed { get; set; }

    /// <summary>
    /// It has no setter because protobuf-net adds decoded entries to this list.
    /// </summary>
    [ProtoMember(3)]
    public List<UserData> user_list { get; } = [];

    [ProtoMember(4)]
    public int fight_type { get; set; }

    [ProtoMember(5)]
    public int play_mode { get; set; }

    [ProtoMember(6, IsRequired = true)]
    public int ai_send_emoji { get; set; }

    [ProtoMember(7)]
    public int battle_id_ext { get; set; }
}
