namespace BattleManager;

/// <summary>The layout of every payload: commands, events and state records carry no tags of their own.</summary>
public sealed class DataBattleMsg()
    : SheetConfig<DataBattleMsg, int, BattleMsg>(Config.PATH.BATTLE_MSG_CFG, missLogPrefix: null)
{
    /// <summary>The table's own list, which callers only read.</summary>
    /// <exception cref="InvalidDataException">The sheet has no row for the message.</exception>
    public DataType[] GetDataTypes(int id) => GetData(id)?.dataType ?? throw SheetError($"lacks message {id}");

    protected override Dictionary<int, BattleMsg> Load()
    {
        var rows = base.Load();
        foreach (var (id, row) in rows)
        {
            if (row.ArgsType.Length < row.ArgCount)
                throw SheetError($"has fewer types than arguments for message {id}");
            row.dataType = [.. row.ArgsType.Take(row.ArgCount).Select(code => (DataType)code)];
        }
        return rows;
    }
}

/// <summary>The arguments of one message, as <see cref="DataType"/> codes.</summary>
public sealed class BattleMsg
{
    public string ID = "";
    public int ArgCount;
    public int[] ArgsType = [];

    /// <summary>The first <see cref="ArgCount"/> codes. It is filled on loading and is no column of the sheet.</summary>
    public DataType[] dataType = [];
}
