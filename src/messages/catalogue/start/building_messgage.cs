using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>One building card of a start record.</summary>
[ProtoContract(Name = nameof(building_messgage))]
public sealed class building_messgage : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int m_level { get; set; }

    /// <summary>The building row used in battle: the base id or that of a skin.</summary>
    [ProtoMember(3, IsRequired = true)]
    public int m_cur_skin { get; set; }

    /// <summary>A count; for the pre-placed buildings of the boss modes, the slot (1 to 22).</summary>
    [ProtoMember(4, IsRequired = true)]
    public int m_cur_num { get; set; }

    [ProtoMember(5)]
    public List<int> m_unlock_branches { get; } = [];
}
