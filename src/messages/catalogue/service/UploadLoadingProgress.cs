using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>How far a player has loaded the battle scene.</summary>
[ProtoContract(Name = nameof(UploadLoadingProgress))]
public sealed class UploadLoadingProgress : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int loading_progress { get; set; }
}
