using System.Collections;
using Entry = System.Collections.Generic.KeyValuePair<string, Lanes.Client.AssetData>;

namespace Lanes.Client;

/// <summary>The build side's list of asset files with their digests and sizes, in the order in which they were added.</summary>
public sealed partial class AssetVersionFile(string fileName) : ICollection<Entry>
{
    private readonly OrderedDictionary<string, AssetData> mAssetDataMap = [];

    public string FileName { get; } = fileName;

    public string dateTime { get; private set; } = "";

    public string version { get; set; } = "";

    public int Count => mAssetDataMap.Count;

    public bool IsReadOnly => false;

    public void AddAssetData(string name, string md5, long size) => AddAssetData(new AssetData(name, md5, size));

    /// <exception cref="ArgumentException">The name is already listed.</exception>
    public void AddAssetData(AssetData record) => mAssetDataMap.Add(record.name, record);

    public void Add(Entry pair) => mAssetDataMap.Add(pair.Key, pair.Value);

    public void Clear() => mAssetDataMap.Clear();

    public bool Contains(Entry pair) =>
        mAssetDataMap.TryGetValue(pair.Key, out AssetData? record) && record == pair.Value;

    public void CopyTo(Entry[] array, int index) => ((ICollection<Entry>)mAssetDataMap).CopyTo(array, index);

    /// <summary>Removes the key, whatever its record.</summary>
    public bool Remove(Entry pair) => mAssetDataMap.Remove(pair.Key);

    public IEnumerator<Entry> GetEnumerator() => mAssetDataMap.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
