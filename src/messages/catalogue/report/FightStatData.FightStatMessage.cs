/*
 * Groups the integer counters of one player into a message that FightStatData carries in its
 * required fight_stat member. Tags 1 to 15, 19 and 20 are written even at zero, while the three
 * crystal members drop out at zero. The tag numbers, not the property names, identify the values
 * on the wire, so a property may be renamed but its tag must stay.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

public sealed partial class FightStatData
{
    /// <summary>The counters kept while the battle runs.</summary>
    [ProtoContract(Name = nameof(FightStatMessage))]
    public sealed class FightStatMessage : ProtoMessage
    {
        [ProtoMember(1, IsRequired = true)]
        public int kill_num { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int break_num { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int garrison_kill { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int assit_num { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int king_damage { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int all_gold { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public int conti_ilde_count { get; set; }

        [ProtoMember(8, IsRequired = true)]
        public int all_idle_count { get; set; }

        [ProtoMember(9, IsRequired = true)]
        public int break_round { get; set; }

        [ProtoMember(10, IsRequired = true)]
        public int control_round { get; set; }

        [ProtoMember(11, IsRequired = true)]
        public int refresh_times { get; set; }

        [ProtoMember(12, IsRequired = true)]
        public int sell_num { get; set; }

        [ProtoMember(13, IsRequired = true)]
        public int refuse_num { get; set; }

        [ProtoMember(14, IsRequired = true)]
        public int agree_num { get; set; }

        [ProtoMember(15, IsRequired = true)]
        public int assit_soilder_num { get; set; }

        /// <summary>
        /// Not required, so a zero is left off the wire, as for the two members below; a reader
        /// then keeps its initial 0 and cannot tell "not sent" from zero.
        /// </summary>
        [ProtoMember(16)]
        public int crystal_damage { get; set; }

        [ProtoMember(17)]
        public int crystal_1_round { get; set; }

        [ProtoMember(18)]
        public int crystal_2_round { get; set; }

        [ProtoMember(19, IsRequired = true)]
        public int kill_hero_num { get; set; }

        /// <summary>
        /// Required, so zero still travels: two key bytes for tag 20 and one for the value.
        /// </summary>
        [ProtoMember(20, IsRequired = true)]
        public int buy_science_times { get; set; }
    }
}
