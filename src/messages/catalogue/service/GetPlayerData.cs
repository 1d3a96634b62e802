using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>Carries a player's record between servers.</summary>
[ProtoContract(Name = nameof(GetPlayerData))]
public sealed class GetPlayerData : ProtoMessage
{
    // Met twice, the last value stands, as for any other field; the serializer would join the two.
    [ProtoMember(1, IsRequired = true, OverwriteList = true)]
    public byte[]? msg_body { get; set; }

    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(msg_body);
}
