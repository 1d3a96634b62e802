using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>The result of a battle with every player's statistics.</summary>
[ProtoContract(Name = nameof(EndFight))]
public sealed class EndFight : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int fight_id { get; set; }

    /// <summary>The winning side; 3 for a draw.</summary>
    [ProtoMember(2, IsRequired = true)]
    public int winner { get; set; }

    /// <summary>In whole seconds.</summary>
    [ProtoMember(3, IsRequired = true)]
    public int duration { get; set; }

    /// <summary>The human players, in player order.</summary>
    [ProtoMember(4)]
    public List<FightStatData> FightDataList { get; } = [];

    // Met twice, the last value stands, as for any other field; the serializer would join the two.
    [ProtoMember(5, OverwriteList = true)]
    public byte[]? inputData { get; set; }

    // Met twice, the last value stands, as for any other field; the serializer would join the two.
    [ProtoMember(6, OverwriteList = true)]
    public byte[]? outputData { get; set; }

    [ProtoMember(7, IsRequired = true)]
    public int rounds { get; set; }

    [ProtoMember(8)]
    public List<FightStatData> AiFightDataList { get; } = [];

    [ProtoMember(9)]
    public PVEResultData? pve_result { get; set; }

    [ProtoMember(10, IsRequired = true)]
    public bool is_giveup { get; set; }

    [ProtoMember(11, IsRequired = true)]
    public int left_diamon { get; set; }

    [ProtoMember(12, IsRequired = true)]
    public int right_diamon { get; set; }

    /// <summary>The human players, then the AI players.</summary>
    [ProtoMember(13)]
    public List<FightSumData> FightSumDataList { get; } = [];
}
