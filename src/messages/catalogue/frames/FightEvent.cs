using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A player's command to a battle.</summary>
[ProtoContract(Name = nameof(FightEvent))]
public sealed class FightEvent : ProtoMessage
{
    [ProtoMember(1)]
    public int fight_id { get; set; }

    /// <summary>One of <see cref="NetworkLib.MsgFormat.eFightEvent"/>.</summary>
    [ProtoMember(2, IsRequired = true)]
    public int event_type { get; set; }

    [ProtoMember(3)]
    public int player_id { get; set; }

    /// <summary>The arguments, laid out by the argument types of <see cref="event_type"/>.</summary>
    // Met twice, the last value stands, as for any other field; the serializer would join the two.
    [ProtoMember(4, OverwriteList = true)]
    public byte[]? data { get; set; }

    [ProtoMember(5)]
    public int frameCount { get; set; }
}
