/*
 * Adds to and reads from dictionaries in place, without copying them, and the methods differ in
 * what happens to a key already present.
 */
using System.Diagnostics.CodeAnalysis;

namespace Lanes.Base;

/// <summary>Dictionary operations that chain: all but <see cref="GetValue"/> give back the dictionary.</summary>
public static class DicExtMethod
{
    /// <summary>The dictionary's own <c>TryAdd</c> hides this one; to chain, call it through the class.</summary>
    public static Dictionary<TKey, TValue> TryAdd<TKey, TValue>(
        this Dictionary<TKey, TValue> dict,
        TKey key,
        TValue value
    )
        where TKey : notnull
    {
        // Binds to the dictionary's own method, so this does not call itself; a key already
        // present keeps its value.
        dict.TryAdd(key, value);
        return dict;
    }

    public static Dictionary<TKey, TValue> AddOrReplace<TKey, TValue>(
        this Dictionary<TKey, TValue> dict,
        TKey key,
        TValue value
    )
        where TKey : notnull
    {
        dict[key] = value;
        return dict;
    }

    /// <summary>
    /// The default is given only for a missing key, not for a stored 0.
    /// </summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static TValue? GetValue<TKey, TValue>(
        this Dictionary<TKey, TValue> dict,
        TKey key,
        TValue? defaultValue = default
    )
        where TKey : notnull => dict.TryGetValue(key, out TValue? value) ? value : defaultValue;

    public static Dictionary<TKey, TValue> AddRange<TKey, TValue>(
        this Dictionary<TKey, TValue> dict,
        IEnumerable<KeyValuePair<TKey, TValue>> values,
        bool replaceExisted
    )
        where TKey : notnull
    {
        foreach ((TKey key, TValue value) in values)
        {
            // Keys added earlier in the loop count as present: from (a, 1), (a, 2) an empty
            // dictionary keeps 2 when replacing, otherwise 1.
            if (replaceExisted || !dict.ContainsKey(key))
                dict[key] = value;
        }
        return dict;
    }
}
