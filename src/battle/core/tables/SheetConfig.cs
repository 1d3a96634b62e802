namespace BattleManager;

/// <summary>A table of the rows of one sheet, by key and in sheet order.</summary>
/// <param name="sheet">A name of <see cref="Config.PATH"/>.</param>
/// <param name="missLogPrefix">What the log says before a key without a row; null where that is ordinary.</param>
public abstract class SheetConfig<T, TKey, TRow>(string sheet, string? missLogPrefix) : DataBaseConfig<T>
    where T : SheetConfig<T, TKey, TRow>, new()
    where TKey : notnull
    where TRow : class
{
    private Dictionary<TKey, TRow> _data = [];

    /// <summary>The table's own rows, which callers only read.</summary>
    public IReadOnlyDictionary<TKey, TRow> Rows => _data;

    public override void Init() => ReloadData();

    public void ReloadData() => _data = Load();

    /// <summary>The table's own row, which callers only read.</summary>
    public virtual TRow? GetData(TKey key)
    {
        if (_data.TryGetValue(key, out var row))
            return row;

        if (missLogPrefix is not null)
            VNLog.Log(FormattableString.Invariant($"{missLogPrefix}{key}"));
        return null;
    }

    /// <summary>The row of something that cannot exist without one.</summary>
    /// <exception cref="InvalidDataException">The sheet has no such row.</exception>
    public TRow Require(TKey key) => GetData(key) ?? throw SheetError($"lacks the row {key}");

    /// <summary>A copy that the caller may change.</summary>
    public Dictionary<TKey, TRow> GetAllData() => Utils.DeepCopy(_data);

    protected virtual Dictionary<TKey, TRow> Load() => ReadSheet<TKey, TRow>();

    protected Dictionary<TRawKey, TRawRow> ReadSheet<TRawKey, TRawRow>()
        where TRawKey : notnull => GetConfig<Dictionary<TRawKey, TRawRow>>(sheet);

    protected void AddOnce(Dictionary<TKey, TRow> rows, TKey key, TRow row)
    {
        if (!rows.TryAdd(key, row))
            throw SheetError($"lists {key} twice");
    }

    protected InvalidDataException SheetError(FormattableString complaint) =>
        new($"The sheet {sheet} {FormattableString.Invariant(complaint)}.");
}
