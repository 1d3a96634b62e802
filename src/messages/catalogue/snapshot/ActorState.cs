using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>One living actor of a snapshot.</summary>
[ProtoContract(Name = nameof(ActorState))]
public sealed class ActorState : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int actorID { get; set; }

    /// <summary>The owner. Without one: the side, or for a tower side * 10 + its line's map type.</summary>
    [ProtoMember(2, IsRequired = true)]
    public int player_id { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public int curhp { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public int maxhp { get; set; }

    [ProtoMember(5, IsRequired = true)]
    public int level { get; set; }

    /// <summary>Cut to a whole number, then multiplied by 100.</summary>
    [ProtoMember(6, IsRequired = true)]
    public int speed { get; set; }

    [ProtoMember(7, IsRequired = true)]
    public int state { get; set; }

    [ProtoMember(8, IsRequired = true)]
    public Vector? pos { get; set; }

    [ProtoMember(9)]
    public int movestate { get; set; }

    /// <summary>Set only while the actor moves.</summary>
    [ProtoMember(10)]
    public Vector? waypoint { get; set; }

    [ProtoMember(11)]
    public List<Buff> buff { get; } = [];

    [ProtoMember(12, IsRequired = true)]
    public int dataID { get; set; }

    /// <summary>Cut to a whole number, then multiplied by 100.</summary>
    [ProtoMember(13, IsRequired = true)]
    public int atkspeedrate { get; set; }

    [ProtoMember(14, IsRequired = true)]
    public Vector? heading { get; set; }

    [ProtoMember(15, IsRequired = true)]
    public int actor_type { get; set; }

    [ProtoMember(16)]
    public int pay_player { get; set; }

    [ProtoBeforeSerialization]
    private void CheckRequired()
    {
        Require(pos);
        Require(heading);
    }
}
