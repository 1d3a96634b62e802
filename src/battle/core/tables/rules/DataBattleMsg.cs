namespace BattleManager;

/// <summary>The layout of every payload: commands, events and state records carry no tags of their own.</summary>
public sealed class DataBattleMsg()
    : SheetConfig<DataBattleMsg, int, BattleMsg>(Config.PATH.BATTLE_MSG_CFG, missLogPrefix: null)
{
    /// <summary>
    /// The table's own list, which callers only read. It is made on the first request, so a faulty row fails only
    /// the messages of its own id.
    /// </summary>
    /// <exception cref="InvalidDataException">The sheet has no row for the message, or too few types in it.</exception>
    public DataType[] GetDataTypes(int id)
    {
        var row = GetData(id) ?? throw SheetError($"lacks message {id}");
        if (row.dataType is { } types)
            return types;

        if (row.ArgsType.Length < row.ArgCount)
            throw SheetError($"has fewer types than arguments for message {id}");
        return row.dataType = [.. row.ArgsType.Take(row.ArgCount).Select(code => (DataType)code)];
    }
}

/// <summary>The arguments of one message, as <see cref="DataType"/> codes.</summary>
public sealed class BattleMsg
{
    public string ID = "";
    public int ArgCount;
    public int[] ArgsType = [];

    /// <summary>The first <see cref="ArgCount"/> codes, once they were asked for. It is no column of the sheet.</summary>
    public DataType[]? dataType;
}
