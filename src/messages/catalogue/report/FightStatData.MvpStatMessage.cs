/*
 * Holds gold amounts that FightStatData carries in its optional mvp_stat member. As the members
 * here are required, a message with nothing but zeros still takes 18 bytes, two per member, and so
 * differs from a null mvp_stat, which sends nothing.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

public sealed partial class FightStatData
{
    /// <summary>The gold flows of a three-versus-three battle.</summary>
    [ProtoContract(Name = nameof(MvpStatMessage))]
    public sealed class MvpStatMessage : ProtoMessage
    {
        [ProtoMember(1, IsRequired = true)]
        public int break_gold { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int be_breaked_gold { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int assist_break_gold { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int be_assist_gold { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int be_assisted_magic_gold { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int be_assisted_build_gold { get; set; }

        /// <summary>
        /// Tags 7 to 9 follow the same order as tags 4 to 6: total name first, then magic, then
        /// build.
        /// </summary>
        [ProtoMember(7, IsRequired = true)]
        public int enemy_be_assisted_gold { get; set; }

        [ProtoMember(8, IsRequired = true)]
        public int enemy_be_assisted_magic_gold { get; set; }

        [ProtoMember(9, IsRequired = true)]
        public int enemy_be_assisted_build_gold { get; set; }
    }
}
