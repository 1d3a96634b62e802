/*
 * Places one magic actor in a SyncBattleState, linking its ids to a position that must be set
 * before serialization.
 */
using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A magic actor in play.</summary>
[ProtoContract(Name = nameof(RunningMagic))]
public sealed class RunningMagic : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int actorID { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public Vector? pos { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public int effectID { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public int dataID { get; set; }

    [ProtoMember(5, IsRequired = true)]
    public int playerID { get; set; }

    /// <summary>
    /// A null pos would be skipped, leaving the reader without a position.
    /// </summary>
    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(pos);
}
