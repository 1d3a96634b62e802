using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>The result of a stage battle. It declares no fields; those that a server sends are kept.</summary>
[ProtoContract(Name = nameof(PVEResultData))]
public sealed class PVEResultData : ProtoMessage;
