using System.Diagnostics.CodeAnalysis;

namespace Engine.Config.ExcelTranslator;

/// <summary>The typed rows of one sheet by key, in sheet order. Of rows with one key the last stays, in the first's place.</summary>
public sealed class DataEntryCache(string sheetName, int nRow, int nColu)
{
    private readonly OrderedDictionary<string, DataEntryBase> mTableEntries = [];

    public string sheetName { get; } = sheetName;

    /// <summary>The rows in the file, which exceeds <see cref="Count"/> when keys repeat.</summary>
    public int nRow { get; } = nRow;

    public int nColu { get; } = nColu;

    public OrderedDictionary<string, DataEntryBase> TableEntries => mTableEntries;

    public int Count => mTableEntries.Count;

    [DisallowNull]
    public DataEntryBase? this[string key]
    {
        get => mTableEntries.GetValueOrDefault(key);
        set => mTableEntries[key] = value;
    }

    public T? GetEntry<T>(string key)
        where T : DataEntryBase => this[key] as T;

    public List<string> GetEntryIDList() => [.. mTableEntries.Keys];
}
