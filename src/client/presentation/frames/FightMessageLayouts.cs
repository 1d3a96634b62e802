using data;
using Engine;
using Engine.Config.ExcelTranslator;
using Lanes.Messages;

namespace Lanes.Client;

/// <summary>The argument types of battle events and fight commands, read once each from "fight_msg_cfg".</summary>
internal sealed class FightMessageLayouts(DataEntryCache battleMsgCfg)
{
    private readonly Dictionary<int, DataType[]> dicAllDataType = [];

    /// <summary>Null, with an error logged, when the row cannot be read.</summary>
    public DataType[]? Of(int eventID)
    {
        if (dicAllDataType.TryGetValue(eventID, out DataType[]? types))
            return types;

        var row = battleMsgCfg.Row<DataEntry_fight_msg_cfg>(eventID);
        // A sheet without the column ArgsType lists no types.
        int[] argsType = row?.ArgsType ?? [];
        if (row is not null && row.ArgCount <= argsType.Length)
            return dicAllDataType[eventID] = [.. argsType.Take(row.ArgCount).Select(code => (DataType)code)];

        Debuger.LogError(
            "Battle Msg Error ------------------>{0}, ID -------------------------->{1}",
            row is null ? "no such row" : "fewer types than ArgCount",
            eventID
        );
        return null;
    }
}
