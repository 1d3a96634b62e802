using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace BattleManager;

/// <summary>Small helpers that all battle code shares.</summary>
public static class Utils
{
    private static readonly DateTime Epoch = new(2016, 1, 1);

    /// <summary>What <see cref="GetCurrentTime"/> reads. Replace it to make a battle repeatable.</summary>
    public static Func<double> WallClock { get; set; } = LocalMilliseconds;

    /// <summary>Real milliseconds since 2016, not battle time.</summary>
    public static double GetCurrentTime() => WallClock();

    /// <summary>The card level of a building, else that of the building it was upgraded from, else 1.</summary>
    public static int getBuildLevel(int dataID, Dictionary<int, int>? buildLevelList)
    {
        if (buildLevelList is null)
            return 1;
        if (buildLevelList.TryGetValue(dataID, out int level))
            return level;

        return BuildingConfig.Instance.GetData(dataID) is { } row
            ? buildLevelList.GetValueOrDefault(row.FrontBuilding, 1)
            : 1;
    }

    public static GroupDef GetEnemyGroup(GroupDef group) => group == GroupDef.Left ? GroupDef.Right : GroupDef.Left;

    /// <summary>Copies table rows and their collections. It is not meant for graphs with cycles.</summary>
    [return: NotNullIfNotNull(nameof(obj))]
    public static T? DeepCopy<T>(T? obj) => (T?)Copy(obj);

    /// <summary>Adds to a tally, which starts at 0.</summary>
    internal static void Raise(this Dictionary<int, int> tallies, int key, int amount = 1) =>
        tallies[key] = tallies.GetValueOrDefault(key) + amount;

    /// <summary>Takes from a tally, and forgets it when nothing is left.</summary>
    internal static void Lower(this Dictionary<int, int> tallies, int key, int amount = 1)
    {
        if (!tallies.TryGetValue(key, out int tally))
            return;

        if (tally > amount)
            tallies[key] = tally - amount;
        else
            tallies.Remove(key);
    }

    private static object? Copy(object? original)
    {
        if (original is null or string or ValueType)
            return original;

        if (original is Array array)
        {
            var elements = (Array)array.Clone();
            for (int i = 0; i < elements.Length; i++)
                elements.SetValue(Copy(array.GetValue(i)), i);
            return elements;
        }

        Type type = original.GetType();
        object? copy = Activator.CreateInstance(type);
        switch (original, copy)
        {
            case (IDictionary source, IDictionary target):
                foreach (DictionaryEntry entry in source)
                    target.Add(entry.Key, Copy(entry.Value));
                break;
            case (IEnumerable source, _) when type.GetMethod("Add") is { } add:
                foreach (object? element in source)
                    add.Invoke(copy, [Copy(element)]);
                break;
            default:
                foreach (
                    var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                )
                    field.SetValue(copy, Copy(field.GetValue(original)));
                break;
        }
        return copy;
    }

    [SuppressMessage("ApiDesign", "RS0030", Justification = "This is the clock that all battle code reads.")]
    private static double LocalMilliseconds() => (DateTime.Now - Epoch).TotalMilliseconds;
}
