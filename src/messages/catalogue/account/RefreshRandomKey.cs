using Lanes.Messages;
using ProtoBuf;

namespace CL2MSMsg;

/// <summary>Replaces the key that the next <see cref="UserRelogin"/> must show.</summary>
[ProtoContract(Name = nameof(RefreshRandomKey))]
public sealed class RefreshRandomKey : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public string? random_key { get; set; }

    [ProtoMember(2)]
    public int client_id { get; set; }

    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(random_key);
}
