using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

public sealed partial class FightStatData
{
    /// <summary>A building with a count or a round, depending on the list that holds it.</summary>
    [ProtoContract(Name = nameof(build_message))]
    public sealed class build_message : ProtoMessage
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int num { get; set; }
    }
}
