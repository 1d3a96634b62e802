using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>One thing that happened in a battle, or one state record inside a snapshot.</summary>
[ProtoContract(Name = nameof(SyncEvent))]
public sealed class SyncEvent : ProtoMessage
{
    public SyncEvent()
        : this([]) { }

    /// <summary>Keeps the list itself, so that events with the same receivers can share one.</summary>
    public SyncEvent(List<int> receivers) => player_id_list = receivers;

    [ProtoMember(1, IsRequired = true)]
    public int event_type { get; set; }

    /// <summary>The arguments, laid out by the argument types of <see cref="event_type"/>.</summary>
    // Met twice, the last value stands, as for any other field; the serializer would join the two.
    [ProtoMember(2, OverwriteList = true)]
    public byte[]? data { get; set; }

    /// <summary>The players to whom the event is addressed.</summary>
    [ProtoMember(3)]
    public List<int> player_id_list { get; }
}
